using System;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using GamePlay.Game.DebugTools;

namespace Carom.Benchmarks.Game;

/// <summary>
/// One frame of the ball-collision bench scene headless: N balls standing on the field, each
/// running only its collision step (two line tests, the wall bounce), plus the scene's count
/// field and button. What the in-game bench shows by eye, measured.
/// </summary>
[MemoryDiagnoser]
public class BallBenchBenchmarks
{
    private HeadlessHost host = null!;
    private string dataDir = string.Empty;

    /// <summary>The ball counts measured; CAROM_BENCH_BALLS (comma-separated) narrows them for a quick run.</summary>
    public static IEnumerable<int> BallCounts() => BenchParams.Counts("CAROM_BENCH_BALLS", [100, 1000, 5000]);

    [ParamsSource(nameof(BallCounts))]
    public int Balls { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Application.ContentPath = FindContent();
        dataDir = Path.Combine(Path.GetTempPath(), "carom-bench-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(dataDir);
        GameRandom.Seed(1);
        SceneManager.LoadScene("Assets/Scenes/Test.scene");
        host.RunFrames(2);
        Test bench = SceneObject.FindAnyComponent<Test>() ?? throw new InvalidOperationException("the bench scene has no Test");
        bench.count = Balls;
        bench.Gen();
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Benchmark(Description = "Bench scene frame")]
    public bool Frame() => host.Step();

    private static string FindContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "Assets")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
