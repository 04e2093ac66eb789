/*
 * Times one batch of short line casts through four implementations, over a scene that the setup
 * builds once. Setup sends each box through AddBox, which enters it in the engine scene, in a
 * shared Jitter2 world, in a per-layer Jitter2 world and in the list behind the scan arrays. It
 * then draws the segments and has CheckAgreement compare the four answers, so a mismatched scene
 * throws before any timing. Each benchmark walks the same segment arrays and differs only in the
 * cast it calls. The steps of Setup depend on their order: boxes first, then trees and scan
 * arrays, then segments.
 */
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
/// segments go through our index; through Jitter2's dynamic tree ray cast set up at its best, one
/// tree per layer (a Jitter2 world per layer) and no filter; through Jitter2 with one tree and the
/// layer tested in its pre-filter; and through a brute-force scan over plain arrays (layer, then
/// bounding box, then the exact box test). The setup checks that all agree before anything is timed.
/// </summary>
[MemoryDiagnoser]
public class LineTestBenchmarks
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so the reported times are per segment and not per pass
    /// over all 1024. Being even, it splits into 512 wall and 512 obstacle tests.
    /// </summary>
    public const int SegmentCount = 1024;
    private const int ObstacleCount = 200;
    private const float SegmentLength = 1.5f;

    // The game's physics layers, named here as the game names them at start-up.
    private const int WallLayer = 8;
    private const int ObstacleLayer = 9;

    /// <summary>
    /// Index i means the same segment in all four arrays. The layer choice is kept twice: as a bit
    /// mask for the engine, the scan and the filtered tree, and as a plain number for indexing
    /// jitterTrees.
    /// </summary>
    private readonly Vector3[] starts = new Vector3[SegmentCount];
    private readonly Vector3[] ends = new Vector3[SegmentCount];
    private readonly int[] masks = new int[SegmentCount];
    private readonly int[] layers = new int[SegmentCount];
    private readonly List<ScanBox> scanBoxes = [];
    private HeadlessHost host = null!;
    private JitterWorld jitter = null!;
    private readonly Dictionary<int, JitterWorld> jitterByLayer = [];
    /// <summary>
    /// Indexed by layer number; a slot stays null when no box was added on that layer.
    /// </summary>
    private DynamicTree[] jitterTrees = null!;
    private DynamicTree.RayCastFilterPre jitterPre = null!;
    /// <summary>
    /// Input to jitterPre, which is created once and reads this field on each call, so a cast needs
    /// no new closure. JitterCast must set it before casting.
    /// </summary>
    private int jitterMask;

    // The brute-force scan's boxes, one array per field, in creation order.
    private int[] scanLayerBit = [];
    private Vector3[] scanMin = [];
    private Vector3[] scanMax = [];
    private Matrix4x4[] scanToBox = [];
    private Vector3[] scanHalf = [];
    private BoxCollider[] scanCollider = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Layers.Define(WallLayer, "Wall");
        Layers.Define(ObstacleLayer, "Obstacle");
        jitter = new JitterWorld();
        // Reads the layer that AddBox stored in the body's Tag. With only bit 9 set in the mask, a
        // wall (layer 8) gives 0 and is skipped.
        jitterPre = proxy => proxy is RigidBodyShape shape && shape.RigidBody.Tag is int layer && (jitterMask & (1 << layer)) != 0;
        // The fixed seed gives the same boxes and segments on each run. Both come from this one
        // sequence, so adding or removing a draw changes everything generated after it.
        var random = new Random(1234);

        // The inner face lies at -13.5 + 0.5 = -13, and the end walls' at ±30, which leaves the 26
        // x 60 field. The walls overlap at the corners, so there is no gap.
        AddBox(new Vector3(-13.5f, 0, 0), new Vector3(1, 2, 62), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(13.5f, 0, 0), new Vector3(1, 2, 62), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(0, 0, 30.5f), new Vector3(28, 2, 1), Quaternion.Identity, WallLayer);
        AddBox(new Vector3(0, 0, -30.5f), new Vector3(28, 2, 1), Quaternion.Identity, WallLayer);
        for (int i = 0; i < ObstacleCount; i++)
        {
            var position = new Vector3(Range(random, -12f, 12f), 0f, Range(random, -28f, 28f));
            var size = new Vector3(Range(random, 0.8f, 1.6f), 1f, Range(random, 0.8f, 1.6f));
            // Turns i = 0, 3, ..., 198, which is 67 of the 200. An angle is drawn only for these.
            Quaternion rotation = i % 3 == 0 ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(random, 0f, MathF.Tau)) : Quaternion.Identity;
            AddBox(position, size, rotation, ObstacleLayer);
        }

        jitter.Step(1f / 60f);
        jitterTrees = new DynamicTree[Layers.Count];
        foreach ((int layer, JitterWorld world) in jitterByLayer)
        {
            world.Step(1f / 60f);
            jitterTrees[layer] = world.DynamicTree;
        }

        // The copies keep the list's order, so index k is the same box in each array. A box added
        // after this point would be missing from the scan.
        scanLayerBit = [.. scanBoxes.ConvertAll(b => 1 << b.Layer)];
        scanMin = [.. scanBoxes.ConvertAll(b => b.Min)];
        scanMax = [.. scanBoxes.ConvertAll(b => b.Max)];
        scanToBox = [.. scanBoxes.ConvertAll(b => b.WorldToBox)];
        scanHalf = [.. scanBoxes.ConvertAll(b => b.Half)];
        scanCollider = [.. scanBoxes.ConvertAll(b => b.Collider)];
        int wallMask = LayerMask.GetMask("Wall");
        int obstacleMask = LayerMask.GetMask("Obstacle");
        for (int i = 0; i < SegmentCount; i++)
        {
            Vector3 start;
            // Redraws until the start is outside the boxes of both layers, because ScanIntersect
            // reports no hit for a box that contains the start. The ranges stop 0.1 short of the
            // walls' inner faces.
            do
            {
                start = new Vector3(Range(random, -12.9f, 12.9f), 0f, Range(random, -29.9f, 29.9f));
            }
            while (InsideAnyBox(start));

            float angle = Range(random, 0f, MathF.Tau);
            starts[i] = start;
            ends[i] = start + (new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * SegmentLength);
            masks[i] = i % 2 == 0 ? wallMask : obstacleMask;
            layers[i] = i % 2 == 0 ? WallLayer : ObstacleLayer;
        }

        CheckAgreement();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// The summed distances are returned so that the casts cannot be optimised away as unused work.
    /// </summary>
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

    /// <summary>
    /// As the baseline, this is the 1.0 that the other methods' ratios are measured against.
    /// </summary>
    [Benchmark(Baseline = true, Description = "Jitter2, a tree per layer", OperationsPerInvoke = SegmentCount)]
    public float JitterPerLayer()
    {
        float sum = 0f;
        for (int i = 0; i < SegmentCount; i++)
        {
            if (JitterLayerCast(i, out float distance, out _))
            {
                sum += distance;
            }
        }

        return sum;
    }

    [Benchmark(Description = "Jitter2, one tree + filter", OperationsPerInvoke = SegmentCount)]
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

    /// <summary>
    /// The direction goes in unnormalised with a limit of 1, so lambda is a fraction of the
    /// segment: 0.4 means 0.4 * 1.5 = 0.6 units. Use distance only when the method returns true.
    /// </summary>
    private bool JitterCast(int i, out float distance, out object? body)
    {
        jitterMask = masks[i];
        Vector3 d = ends[i] - starts[i];
        bool hit = jitter.DynamicTree.RayCast(ToJ(starts[i]), ToJ(d), 1f, jitterPre, null, out IDynamicTreeProxy? proxy, out _, out float lambda);
        distance = lambda * d.Length();
        body = hit ? (proxy as RigidBodyShape)?.RigidBody : null;
        return hit;
    }

    /// <summary>
    /// Picks the tree by layer number, so both filters can be null: that tree holds no other
    /// layer's boxes.
    /// </summary>
    private bool JitterLayerCast(int i, out float distance, out object? body)
    {
        Vector3 d = ends[i] - starts[i];
        bool hit = jitterTrees[layers[i]].RayCast(ToJ(starts[i]), ToJ(d), 1f, null, null, out IDynamicTreeProxy? proxy, out _, out float lambda);
        distance = lambda * d.Length();
        body = hit ? (proxy as RigidBodyShape)?.RigidBody : null;
        return hit;
    }

    /// <summary>
    /// Finds the nearest hit among the boxes whose layer is in the mask. On a miss, distance is
    /// infinite and collider is null. On an exact tie the box created first wins, because the
    /// comparison is strict.
    /// </summary>
    private bool ScanCast(int i, out float distance, out BoxCollider? collider)
    {
        Vector3 start = starts[i];
        Vector3 end = ends[i];
        Vector3 lo = Vector3.Min(start, end);
        Vector3 hi = Vector3.Max(start, end);
        Vector3 d = end - start;
        int mask = masks[i];
        float best = float.PositiveInfinity;
        int found = -1;
        int[] layerBits = scanLayerBit;
        Vector3[] mins = scanMin;
        Vector3[] maxs = scanMax;
        for (int k = 0; k < layerBits.Length; k++)
        {
            if ((mask & layerBits[k]) == 0)
            {
                continue;
            }

            ref Vector3 min = ref mins[k];
            ref Vector3 max = ref maxs[k];
            // Cheap rejection before the matrix work. Touching bounds are not rejected; the exact
            // test decides them.
            if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z)
            {
                continue;
            }

            if (ScanIntersect(in scanToBox[k], scanHalf[k], start, d, out float t) && t < best)
            {
                best = t;
                found = k;
            }
        }

        distance = best * d.Length();
        collider = found >= 0 ? scanCollider[found] : null;
        return found >= 0;
    }

    /// <summary>The slab test in the box's own frame, t from 0 to 1 along <paramref name="direction"/>.</summary>
    private static bool ScanIntersect(in Matrix4x4 worldToBox, Vector3 half, Vector3 origin, Vector3 direction, out float t)
    {
        // The point takes the translation and the direction does not. The direction is not
        // renormalised, so t remains a fraction of the world segment and can be compared between
        // boxes.
        Vector3 o = Vector3.Transform(origin, worldToBox);
        Vector3 d = Vector3.TransformNormal(direction, worldToBox);
        // The interval starts open at the near side and ends at 1, the segment's end. For o = -1,
        // d = 1.5, h = 0.5 on one axis, enter becomes 0.333 and exit 1, a hit 0.5 units along.
        float enter = float.NegativeInfinity;
        float exit = 1f;
        t = 0f;
        // A negative enter means that the start is already inside, which counts as a miss. Writing
        // it as a negated comparison also rejects NaN, and a zero-length segment leaves enter at
        // negative infinity.
        if (!Slab(o.X, d.X, half.X, ref enter, ref exit) || !Slab(o.Y, d.Y, half.Y, ref enter, ref exit) || !Slab(o.Z, d.Z, half.Z, ref enter, ref exit)
            || !(enter >= 0f) || enter > exit)
        {
            return false;
        }

        t = enter;
        return true;
    }

    /// <summary>
    /// Narrows the interval to the part between two parallel faces. True does not mean that the
    /// interval is non-empty; the caller checks that after all three axes.
    /// </summary>
    private static bool Slab(float o, float d, float h, ref float enter, ref float exit)
    {
        // A parallel segment is either between the faces for its whole length or never. Dividing
        // here could give zero times infinity, a NaN, for a start exactly on a face.
        if (d == 0f)
        {
            return MathF.Abs(o) <= h;
        }

        float inverse = 1f / d;
        float a = (-h - o) * inverse;
        float b = (h - o) * inverse;
        // Min and max sort the faces, since a negative d swaps them: o = 1, d = -1.5, h = 0.5
        // gives a = 1 and b = 0.333, and entry is at 0.333.
        enter = MathF.Max(enter, MathF.Min(a, b));
        exit = MathF.Min(exit, MathF.Max(a, b));
        return true;
    }

    /// <summary>
    /// Position, size, rotation and layer must reach all the representations alike, or
    /// CheckAgreement will count or throw on the differences.
    /// </summary>
    private void AddBox(Vector3 position, Vector3 size, Quaternion rotation, int layer)
    {
        var obj = new SceneObject(layer == WallLayer ? "wall" : "obstacle") { Layer = layer };
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        BoxCollider collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        // Must follow the transform and size assignments, because ScanBox computes its matrices
        // and bounds from them in its constructor.
        scanBoxes.Add(new ScanBox(collider, layer));

        RigidBody body = jitter.CreateRigidBody();
        body.Position = ToJ(position);
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        body.MotionType = MotionType.Static;
        body.Tag = layer;
        body.AddShape(new BoxShape(ToJ(size)));

        if (!jitterByLayer.TryGetValue(layer, out JitterWorld? layerWorld))
        {
            layerWorld = new JitterWorld();
            jitterByLayer[layer] = layerWorld;
        }

        RigidBody layerBody = layerWorld.CreateRigidBody();
        layerBody.Position = ToJ(position);
        layerBody.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        layerBody.MotionType = MotionType.Static;
        layerBody.AddShape(new BoxShape(ToJ(size)));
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

    /// <summary>
    /// Holds the engine and the scan to the same collider and nearly the same distance, and throws
    /// at the first mismatch. Jitter2 is compared by hit and distance only, with a looser
    /// tolerance, and its mismatches are counted.
    /// </summary>
    private void CheckAgreement()
    {
        int hits = 0;
        int jitterDisagreements = 0;
        int perLayerDisagreements = 0;
        for (int i = 0; i < SegmentCount; i++)
        {
            bool ours = PhysicsQuery.Linecast(starts[i], ends[i], out RaycastHit hit, masks[i]);
            bool scan = ScanCast(i, out float scanDistance, out BoxCollider? scanCollider);
            bool jitterHit = JitterCast(i, out float jitterDistance, out _);
            bool layerHit = JitterLayerCast(i, out float layerDistance, out _);
            if (ours != scan || (ours && (!ReferenceEquals(hit.Collider, scanCollider) || MathF.Abs(hit.Distance - scanDistance) > 1e-4f)))
            {
                throw new InvalidOperationException($"Our index and the scan disagree on segment {i}.");
            }

            if (ours != jitterHit || (ours && MathF.Abs(hit.Distance - jitterDistance) > 1e-3f))
            {
                jitterDisagreements++;
            }

            if (ours != layerHit || (ours && MathF.Abs(hit.Distance - layerDistance) > 1e-3f))
            {
                perLayerDisagreements++;
            }

            hits += ours ? 1 : 0;
        }

        Console.WriteLine($"// line tests: {hits} of {SegmentCount} segments hit; Jitter2 disagrees on {jitterDisagreements} (one tree), {perLayerDisagreements} (a tree per layer)");
        // Integer division makes the limit 1024 / 100 = 10 for each Jitter2 variant, so the
        // eleventh mismatch fails the setup.
        if (jitterDisagreements > SegmentCount / 100 || perLayerDisagreements > SegmentCount / 100)
        {
            throw new InvalidOperationException($"Jitter2's scene differs from ours on {jitterDisagreements} and {perLayerDisagreements} segments.");
        }
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A box as the setup builds it: its world bounds and the map into its own frame; the scan reads copies in arrays.</summary>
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
            // The matrix rows are the box's axes in world space; their absolute values, scaled by
            // the half sizes, add up to the half extents of the bounds. A 1 x 1 box turned 45°
            // about Y reaches 0.707 along X and Z, not 0.5.
            Vector3 extent = (Vector3.Abs(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13)) * half.X)
                + (Vector3.Abs(new Vector3(toWorld.M21, toWorld.M22, toWorld.M23)) * half.Y)
                + (Vector3.Abs(new Vector3(toWorld.M31, toWorld.M32, toWorld.M33)) * half.Z);
            Vector3 centre = toWorld.Translation;
            // The small margin keeps rounding in the bounds from rejecting a segment that the
            // exact test would accept.
            Min = centre - extent - new Vector3(1e-4f);
            Max = centre + extent + new Vector3(1e-4f);
        }

        public BoxCollider Collider { get; }

        public int Layer { get; }

        public Vector3 Min { get; }

        public Vector3 Max { get; }

        public Matrix4x4 WorldToBox => worldToBox;

        public Vector3 Half => half;

        public bool Contains(Vector3 point)
        {
            // Tests the turned box itself, not its wider world bounds. Points on a face count as
            // inside.
            Vector3 p = Vector3.Abs(Vector3.Transform(point, worldToBox));
            return p.X <= half.X && p.Y <= half.Y && p.Z <= half.Z;
        }
    }
}
