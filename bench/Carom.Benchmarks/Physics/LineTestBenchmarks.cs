using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Carom.Engine.Headless;
using Carom.Engine.Physics;
using Carom.Engine.Scene;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JitterWorld = Jitter2.World;

namespace Carom.Benchmarks.Physics;

/// <summary>
/// The game's line tests: a 26 x 60 field centred at the origin on the XZ plane, four walls and
/// 200 obstacle boxes (a third turned about Y), and 1.5-unit segments from random points in
/// random directions, alternately against "Wall" and "Obstacle" as a ball tests them. The same
/// segments go through our index, through Jitter2's dynamic tree ray cast (layers through its
/// pre-filter) and through a brute-force scan with a bounding-box reject. The setup checks that
/// the three agree before anything is timed.
/// </summary>
[MemoryDiagnoser]
public class LineTestBenchmarks
{
    public const int SegmentCount = 1024;
    private const int ObstacleCount = 200;
    private const float SegmentLength = 1.5f;

    // The game's physics layers, named here as the game names them at start-up.
    private const int WallLayer = 8;
    private const int ObstacleLayer = 9;

    private readonly Vector3[] starts = new Vector3[SegmentCount];
    private readonly Vector3[] ends = new Vector3[SegmentCount];
    private readonly int[] masks = new int[SegmentCount];
    private readonly List<ScanBox> scanBoxes = [];
    private HeadlessHost host = null!;
    private JitterWorld jitter = null!;
    private DynamicTree.RayCastFilterPre jitterPre = null!;
    private int jitterMask;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Layers.Define(WallLayer, "Wall");
        Layers.Define(ObstacleLayer, "Obstacle");
        jitter = new JitterWorld();
        jitterPre = proxy => proxy is RigidBodyShape shape && shape.RigidBody.Tag is int layer && (jitterMask & (1 << layer)) != 0;
        var random = new Random(1234);

        AddBox(new Vector3(-13.5f, 0, 0), new Vector3(1, 2, 62), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(13.5f, 0, 0), new Vector3(1, 2, 62), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(0, 0, 30.5f), new Vector3(28, 2, 1), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(0, 0, -30.5f), new Vector3(28, 2, 1), Quaternion.Identity, WallLayer);
        for (int i = 0; i < ObstacleCount; i++)
        {
            var position = new Vector3(Range(random, -12f, 12f), 0f, Range(random, -28f, 28f));
            var size = new Vector3(Range(random, 0.8f, 1.6f), 1f, Range(random, 0.8f, 1.6f));
            Quaternion rotation = i % 3 == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(random, 0f, MathF.Tau)) : Quaternion.Identity;
            AddBox(position, size, rotation, ObstacleLayer);
        }

        jitter.Step(1f / 60f);
        int wallMask = LayerMask.GetMask("Wall");
        int obstacleMask = LayerMask.GetMask("Obstacle");
        for (int i = 0; i < SegmentCount; i++)
        {
            Vector3 start;
            do
            {
                start = new Vector3(Range(random, -12.9f, 12.9f), 0f, Range(random, -29.9f, 29.9f));
            }
            while (InsideAnyBox(start));

            float angle = Range(random, 0f, MathF.Tau);
            starts[i] = start;
            ends[i] = start + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * SegmentLength);
            masks[i] = i % 2 == 0 ? wallMask : obstacleMask;
        }

        CheckAgreement();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Carom grid", OperationsPerInvoke = SegmentCount)]
    public float Ours()
    {
        float sum = 0f;
        for (int i = 0; i < SegmentCount; i++)
        {
            if (PhysicsQuery.Linecast(starts[i], ends[i], out RaycastHit hit, masks[i]))
            {
                sum += hit.Distance;
            }
        }

        return sum;
    }

    [Benchmark(Baseline = true, Description = "Jitter2 DynamicTree", OperationsPerInvoke = SegmentCount)]
    public float Jitter()
    {
        float sum = 0f;
        for (int i = 0; i < SegmentCount; i++)
        {
            if (JitterCast(i, out float distance, out _))
            {
                sum += distance;
            }
        }

        return sum;
    }

    [Benchmark(Description = "Brute force", OperationsPerInvoke = SegmentCount)]
    public float BruteForce()
    {
        float sum = 0f;
        for (int i = 0; i < SegmentCount; i++)
        {
            if (ScanCast(i, out float distance, out _))
            {
                sum += distance;
            }
        }

        return sum;
    }

    private bool JitterCast(int i, out float distance, out object? body)
    {
        jitterMask = masks[i];
        Vector3 d = ends[i] - starts[i];
        bool hit = jitter.DynamicTree.RayCast(ToJ(starts[i]), ToJ(d), 1f, jitterPre, null, out IDynamicTreeProxy? proxy, out _, out float lambda);
        distance = lambda * d.Length();
        body = hit ? (proxy as RigidBodyShape)?.RigidBody : null;
        return hit;
    }

    private bool ScanCast(int i, out float distance, out BoxCollider? collider)
    {
        Vector3 start = starts[i];
        Vector3 end = ends[i];
        Vector3 lo = Vector3.Min(start, end);
        Vector3 hi = Vector3.Max(start, end);
        Vector3 d = end - start;
        int mask = masks[i];
        float best = float.PositiveInfinity;
        collider = null;
        for (int k = 0; k < scanBoxes.Count; k++)
        {
            ScanBox box = scanBoxes[k];
            if ((mask & (1 << box.Layer)) == 0
                || lo.X > box.Max.X || hi.X < box.Min.X || lo.Y > box.Max.Y || hi.Y < box.Min.Y || lo.Z > box.Max.Z || hi.Z < box.Min.Z)
            {
                continue;
            }

            if (box.Intersect(start, d, out float t) && t < best)
            {
                best = t;
                collider = box.Collider;
            }
        }

        distance = best * d.Length();
        return collider is not null;
    }

    private void AddBox(Vector3 position, Vector3 size, Quaternion rotation, int layer)
    {
        var obj = new SceneObject(layer == WallLayer ? "wall" : "obstacle") { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        BoxCollider collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        scanBoxes.Add(new ScanBox(collider, layer));

        RigidBody body = jitter.CreateRigidBody();
        body.Position = ToJ(position);
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.MotionType = MotionType.Static;
        body.Tag = layer;
        body.AddShape(new BoxShape(ToJ(size)));
    }

    private bool InsideAnyBox(Vector3 point)
    {
        foreach (ScanBox box in scanBoxes)
        {
            if (box.Contains(point))
            {
                return true;
            }
        }

        return false;
    }

    private void CheckAgreement()
    {
        int hits = 0;
        int jitterDisagreements = 0;
        for (int i = 0; i < SegmentCount; i++)
        {
            bool ours = PhysicsQuery.Linecast(starts[i], ends[i], out RaycastHit hit, masks[i]);
            bool scan = ScanCast(i, out float scanDistance, out BoxCollider? scanCollider);
            bool jitterHit = JitterCast(i, out float jitterDistance, out _);
            if (ours != scan || (ours && (!ReferenceEquals(hit.Collider, scanCollider) || MathF.Abs(hit.Distance - scanDistance) > 1e-4f)))
            {
                throw new InvalidOperationException($"Our index and the scan disagree on segment {i}.");
            }

            if (ours != jitterHit || (ours && MathF.Abs(hit.Distance - jitterDistance) > 1e-3f))
            {
                jitterDisagreements++;
            }

            hits += ours ? 1 : 0;
        }

        Console.WriteLine($"// line tests: {hits} of {SegmentCount} segments hit; Jitter2 disagrees on {jitterDisagreements}");
        if (jitterDisagreements > SegmentCount / 100)
        {
            throw new InvalidOperationException($"Jitter2's scene differs from ours on {jitterDisagreements} segments.");
        }
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A box as the brute-force scan keeps it: its world bounds and the map into its own frame.</summary>
    private readonly struct ScanBox
    {
        private readonly Matrix4x4 worldToBox;
        private readonly Vector3 half;

        public ScanBox(BoxCollider collider, int layer)
        {
            Collider = collider;
            Layer = layer;
            Matrix4x4 toWorld = collider.Transform.LocalToWorldMatrix;
            Matrix4x4.Invert(toWorld, out worldToBox);
            half = collider.Size * 0.5f;
            Vector3 extent = (Vector3.Abs(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13)) * half.X)
                + (Vector3.Abs(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23)) * half.Y)
                + (Vector3.Abs(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33)) * half.Z);
            Vector3 centre = toWorld.Translation;
            Min = centre - extent - new Vector3(1e-4f);
            Max = centre + extent + new Vector3(1e-4f);
        }

        public BoxCollider Collider { get; }

        public int Layer { get; }

        public Vector3 Min { get; }

        public Vector3 Max { get; }

        public bool Contains(Vector3 point)
        {
            Vector3 p = Vector3.Abs(Vector3.Transform(point, worldToBox));
            return p.X <= half.X && p.Y <= half.Y && p.Z <= half.Z;
        }

        public bool Intersect(Vector3 origin, Vector3 direction, out float t)
        {
            Vector3 o = Vector3.Transform(origin, worldToBox);
            Vector3 d = Vector3.TransformNormal(direction, worldToBox);
            float enter = float.NegativeInfinity;
            float exit = 1f;
            t = 0f;
            for (int i = 0; i < 3; i++)
            {
                if (d[i] == 0f)
                {
                    if (MathF.Abs(o[i]) > half[i])
                    {
                        return false;
                    }

                    continue;
                }

                float a = (-half[i] - o[i]) / d[i];
                float b = (half[i] - o[i]) / d[i];
                enter = MathF.Max(enter, MathF.Min(a, b));
                exit = MathF.Min(exit, MathF.Max(a, b));
            }

            if (!(enter >= 0f) || enter > exit)
            {
                return false;
            }

            t = enter;
            return true;
        }
    }
}
