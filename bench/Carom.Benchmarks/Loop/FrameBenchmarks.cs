using System;
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Benchmarks.Loop;

/// <summary>
/// One frame of the bare engine loop with many moving objects, each also running a routine:
/// the cost of the loop itself and its allocations per frame in a steady state (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Objects; i++)
        {
            var obj = new SceneObject("mover" + i);
            Mover mover = obj.AddComponent<Mover>();
            mover.StartRoutine(mover.Pulse());
        }

        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    public sealed class Mover : Behaviour
    {
        private static readonly WaitForSeconds Tick = new(0.1f);
        private float angle;

        protected override void Update()
        {
            angle += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        }

        public IEnumerator Pulse()
        {
            while (true)
            {
                yield return Tick;
                Transform.LocalScale = Vector3.One * (1f + (0.1f * MathF.Sin(angle)));
            }
        }
    }
}
