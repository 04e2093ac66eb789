using System.Collections.Generic;
using BenchmarkDotNet.Attributes;

namespace Carom.Benchmarks.Game;

/// <summary>
/// One steady frame of the real game at level 1 with N level-1 balls, booted headless: every
/// ball's line tests and move, the hits (money, block hit points, flashes, sparks), the money
/// and progress labels of the main window, the rest of the loop. The level is kept from ending.
/// Goals: at most 1.5 ms at 10,000 balls, nothing allocated, cost linear in N.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private BootedGame game = null!;

    /// <summary>The ball counts measured; CAROM_BENCH_BALLS (comma-separated) narrows them for a quick run.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_BALLS", [1000, 2000, 5000, 10000, 20000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Start();
        game.BeginLevelOne(Balls);

        // Past the first frames: the balls have left the spawn point and spread over the field.
        game.Host.RunFrames(240);
        BootedGame.Endless();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Game frame")]
    public bool Frame() => game.Host.Step();
}
