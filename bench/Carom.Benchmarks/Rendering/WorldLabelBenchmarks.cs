using System;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Carom.Benchmarks.Game;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Typography;

namespace Carom.Benchmarks.Rendering;

/// <summary>
/// Setting a frame's block labels in window pixels: level 11's twelve hand-placed pieces (blocks,
/// gems and bars, upright and lying) in the small, the default and a wide window, where most of
/// the small window's labels take the pixel digits. The world draw list is built once; each
/// operation fits, places and outlines every label. Goal: nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class WorldLabelBenchmarks
{
    private BootedGame game = null!;
    private WorldDrawList list = null!;
    private WorldLabelBatch batch = null!;
    private int width;
    private int height;

    [Params("270x480", "540x960", "1200x700")]
    public string Window { get; set; } = "540x960";

    [GlobalSetup]
    public void Setup()
    {
        string[] size = Window.Split('x');
        width = int.Parse(size[0], CultureInfo.InvariantCulture);
        height = int.Parse(size[1], CultureInfo.InvariantCulture);
        game = BootedGame.Start();
        BootedGame.Ctrl.LevelInit(11, true);
        game.Host.RunFrames(30);
        Camera camera = Camera.Main ?? throw new InvalidOperationException("no camera");
        (int bw, int bh) = WorldDrawList.BufferSizeFor(width, height);
        list = new WorldDrawList();
        list.Build(camera, bw, bh);
        batch = new WorldLabelBatch();
        if (batch.Build(list, width, height) == 0)
        {
            throw new InvalidOperationException("level 11 shows no labels");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark(Description = "Level 11's labels set")]
    public int Labels() => batch.Build(list, width, height);
}
