using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Headless;
using Carom.Engine.Scene;

namespace Carom.Benchmarks.Scene;

/// <summary>
/// A ball's move as the game makes it every frame: read the world position and heading, write
/// the world position a step further. The balls sit under a turned, scaled parent under a root
/// (as the game's balls sit under the level), or at the scene's roots for comparison.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmarks
{
    private const int BallCount = 1000;

    private readonly Transform[] parented = new Transform[BallCount];
    private readonly Transform[] roots = new Transform[BallCount];
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var level = new SceneObject("level").Transform;
        level.Position = new Vector3(0, 0, 2);
        var field = new SceneObject("field").Transform;
        field.SetParent(level, worldPositionStays: false);
        field.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.25f);
        field.LocalScale = new Vector3(1.5f);
        var random = new Random(7);
        for (int i = 0; i < BallCount; i++)
        {
            Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            var ball = new SceneObject("ball").Transform;
            ball.SetParent(field, worldPositionStays: false);
            ball.LocalPosition = new Vector3(i % 20, 0, i / 20);
            ball.LocalRotation = heading;
            parented[i] = ball;

            var free = new SceneObject("free").Transform;
            free.Position = new Vector3(i % 20, 0, i / 20);
            free.Rotation = heading;
            roots[i] = free;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "Ball move under parents", OperationsPerInvoke = BallCount)]
    public void Parented() => Move(parented);

    [Benchmark(Description = "Ball move at the root", OperationsPerInvoke = BallCount)]
    public void Root() => Move(roots);

    private static void Move(Transform[] balls)
    {
        foreach (Transform ball in balls)
        {
            Vector3 p = ball.Position;
            ball.Position = p + (ball.Forward * 0.01f);
        }
    }
}
