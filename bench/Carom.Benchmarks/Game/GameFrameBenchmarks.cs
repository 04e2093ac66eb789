using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Rendering;

namespace Carom.Benchmarks.Game;

/// <summary>
/// One steady frame of the real game at level 1 with N level-1 balls, booted headless: every
/// ball's line tests and move, the hits (money, block hit points, flashes, sparks), the money
/// and progress labels of the main window, the rest of the loop. The level is kept from ending.
/// Beside it, the world draw list of the same scene: the CPU share of drawing it in the window.
/// Goals: at most 1.5 ms at 10,000 balls, nothing allocated, cost linear in N.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private BootedGame game = null!;
    private WorldDrawList list = null!;
    private Camera camera = null!;

    /// <summary>The ball counts measured; CAROM_BENCH_BALLS (comma-separated) narrows them for a quick run.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_BALLS", [1000, 2000, 5000, 10000, 20000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Spread(Balls);
        camera = Camera.Main!;
        list = new WorldDrawList();
        list.Build(camera, 432, 768);
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Game frame")]
    public bool Frame() => game.Host.Step();

    /// <summary>The CPU side of drawing the game's world in the window (an 80% buffer of 540 x 960): what the renderer does with N balls before the driver's share.</summary>
    [Benchmark(Description = "World draw list")]
    public int WorldDraw() => list.Build(camera, 432, 768);
}
