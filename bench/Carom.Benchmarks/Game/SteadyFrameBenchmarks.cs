using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Storage;

namespace Carom.Benchmarks.Game;

/// <summary>
/// The game frame of <see cref="GameFrameBenchmarks"/> between two saves: each iteration starts
/// right after the settings were written, and its 30 frames end before the next write falls due
/// (a second after the first change), so the once-a-second save, measured on its own in the save
/// benchmarks, is left out. Goal: nothing allocated.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(30, 1)]
public class SteadyFrameBenchmarks
{
    private BootedGame game = null!;

    /// <summary>The ball counts measured; CAROM_BENCH_BALLS (comma-separated) narrows them for a quick run.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_BALLS", [1000, 10000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = BootedGame.Spread(Balls);
    }

    [IterationSetup]
    public void WriteSettings() => KeyValueSettings.Save();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Game frame between saves")]
    public bool Frame() => game.Host.Step();
}
