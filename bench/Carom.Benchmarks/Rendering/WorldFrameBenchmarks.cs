using BenchmarkDotNet.Attributes;
using Carom.Demos.Field;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Benchmarks.Rendering;

/// <summary>
/// The CPU side of a frame of the field demo (2,000 moving balls, 200 blocks), headless: one
/// whole frame of the loop (the demo's 2,000 line tests and moves), and the world draw list's
/// projection, culling, shading and depth sort for an 80% buffer of the 540 x 960 window. What is
/// left in the window is the graphics driver's work. The goal for allocations is none.
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private HeadlessHost host = null!;
    private WorldDrawList list = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(1);
        FieldDemo demo = new SceneObject("Demo").AddComponent<FieldDemo>();
        demo.Balls = 2000;
        demo.Blocks = 200;
        host.RunFrames(30);
        camera = Camera.Main!;
        list = new WorldDrawList();
        list.Build(camera, 432, 768);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
    }

    [Benchmark(Description = "Demo frame (loop + 2,000 line tests)")]
    public void DemoFrame() => host.Step();

    [Benchmark(Description = "World draw list: collect + sort")]
    public int WorldCollect() => list.Build(camera, 432, 768);
}
