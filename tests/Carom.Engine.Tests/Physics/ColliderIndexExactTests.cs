using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Physics;
using Carom.Engine.Scene;
using static Carom.Engine.Tests.Physics.TestRandom;

namespace Carom.Engine.Tests.Physics;

/// <summary>
/// The index must give exactly what testing every live box one by one gives: the same hit or
/// miss, the same collider and layer, and bit for bit the same distance, point and normal, ties
/// included. However it narrows the boxes down (cells, blocks, bounds), it may only skip boxes the
/// line cannot hit, and the answer it builds for the nearest box must be that box's own.
/// </summary>
public sealed class ColliderIndexExactTests
{
    public enum SceneKind
    {
        /// <summary>The game's field: four long walls and 200 flat obstacles, a third turned about Y.</summary>
        Field,

        /// <summary>Boxes of every size turned every way, some under scaled, turned parents (skewed) or off-centre.</summary>
        Scattered,

        /// <summary>Forty boxes heaped in one place, twins among them: several blocks in each cell, ties everywhere.</summary>
        Heap,

        /// <summary>Unit cubes on whole coordinates, face to face: exact faces, edges and corners shared by neighbours.</summary>
        Lattice,
    }

    private static readonly int[] Masks =
    [
        PhysicsQuery.AllLayers,
        PhysicsQuery.DefaultRaycastLayers,
        1 << TestBoxes.Wall,
        1 << TestBoxes.Obstacle,
        (1 << TestBoxes.Wall) | (1 << TestBoxes.Obstacle),
        1 << 2,
        0,
    ];

    private static readonly int[] LayerChoices = [Layers.Default, TestBoxes.Wall, TestBoxes.Obstacle, TestBoxes.Obstacle, 2];

    [Theory]
    [InlineData(SceneKind.Field, 11)]
    [InlineData(SceneKind.Field, 12)]
    [InlineData(SceneKind.Scattered, 21)]
    [InlineData(SceneKind.Scattered, 22)]
    [InlineData(SceneKind.Heap, 31)]
    [InlineData(SceneKind.Lattice, 41)]
    public void Linecast_RandomLinesOfEveryKind_EqualEveryBoxTestedOneByOne(SceneKind kind, int seed)
    {
        using var host = new HeadlessHost();
        var random = new Random(seed);
        List<BoxCollider> colliders = MakeScene(kind, random);

        // Lines start where the boxes are.
        Vector3 area = kind switch
        {
            SceneKind.Heap => new Vector3(2.5f, 1f, 2.5f),
            SceneKind.Lattice => new Vector3(6f, 1f, 6f),
            _ => new Vector3(14f, 1.2f, 31f),
        };
        int hits = CompareMany(random, colliders, area, 4000);

        // Moves within and across cells, turns, a change of layer, and enough new boxes to choose
        // a new grid: the cells must follow.
        for (int i = 0; i < colliders.Count / 5; i++)
        {
            BoxCollider c = colliders[random.Next(colliders.Count)];
            c.Transform.LocalPosition += new Vector3(Range(random, -0.3f, 0.3f), 0f, Range(random, -2f, 2f));
            if (i % 3 == 0)
            {
                c.Transform.LocalRotation = TestBoxes.AboutY(Range(random, 0f, 360f));
            }

            if (i % 4 == 0)
            {
                c.SceneObject.Layer = LayerChoices[random.Next(LayerChoices.Length)];
            }

            if (i % 7 == 0)
            {
                c.Enabled = false;
            }
        }

        int more = colliders.Count + 20;
        for (int i = 0; i < more; i++)
        {
            colliders.Add(TestBoxes.Make("late" + i, RandomPoint(random, area.X, 1f, area.Z), new Vector3(Range(random, 0.3f, 2f), 1f, Range(random, 0.3f, 2f)), LayerChoices[random.Next(LayerChoices.Length)], TestBoxes.AboutY(Range(random, 0f, 360f))));
        }

        hits += CompareMany(random, colliders, area, 3000);

        // Only a comparison where many lines hit and many miss says anything.
        Assert.InRange(hits, 700, 6300);
    }

    [Fact]
    public void Linecast_LinesThroughSharedEdgesAndCorners_EqualEveryBoxTestedOneByOne()
    {
        // Each line passes exactly through a corner or along an edge that several cubes share:
        // the normal is a sum of faces and the nearest is a tie between neighbours.
        using var host = new HeadlessHost();
        List<BoxCollider> colliders = MakeScene(SceneKind.Lattice, new Random(5));
        Vector3[] directions = [new(1, 1, 1), new(1, 1, 0), new(-1, 0, 1), new(0, -1, -1), new(1, -1, 1), new(0, 0, 1), new(1, 0, 0)];
        int hits = 0;
        int throughEdges = 0;
        int count = 0;
        for (int x = -4; x <= 4; x++)
        {
            for (int z = -4; z <= 4; z++)
            {
                foreach (Vector3 d in directions)
                {
                    // Cube faces lie on the halves; (x + 0.5, 0.5, z + 0.5) is a corner of up to eight cubes.
                    var corner = new Vector3(x + 0.5f, 0.5f, z + 0.5f);
                    foreach (float back in (float[])[0.25f, 1f, 3f])
                    {
                        if (Compare(colliders, corner - (d * back), corner + (d * back), PhysicsQuery.AllLayers, $"corner {corner} along {d} from {back}", out RaycastHit hit))
                        {
                            hits++;
                            Vector3 n = Vector3.Abs(hit.Normal);
                            throughEdges += (n.X > 0f ? 1 : 0) + (n.Y > 0f ? 1 : 0) + (n.Z > 0f ? 1 : 0) > 1 ? 1 : 0;
                        }

                        count++;
                    }
                }
            }
        }

        // Most lines hit, and many enter by an edge or a corner (a normal of several faces).
        Assert.InRange(hits, count / 2, count);
        Assert.InRange(throughEdges, count / 10, hits);
    }

    private static int CompareMany(Random random, List<BoxCollider> colliders, Vector3 area, int lines)
    {
        ColliderIndex index = World.Current.Colliders;

        // Asking once builds the grid, so its cell edges are known below.
        PhysicsQuery.Linecast(Vector3.Zero, Vector3.One, PhysicsQuery.AllLayers);
        float cell = index.CellSize;
        Vector3 origin = index.GridOrigin;
        int hits = 0;
        for (int i = 0; i < lines; i++)
        {
            int mask = Masks[random.Next(Masks.Length)];
            Vector3 start = RandomPoint(random, area.X, area.Y, area.Z);
            Vector3 direction = RandomDirection(random);
            float length = Range(random, 0.05f, 1.5f);
            string kind;
            switch (i % 10)
            {
                case 0:
                    kind = "short";
                    break;
                case 1:
                    kind = "flat, a ball's look-ahead";
                    start.Y = 0f;
                    direction = Vector3.Normalize(direction with { Y = 0f } + new Vector3(1e-3f, 0f, 0f));
                    length = 1.5f;
                    break;
                case 2:
                    kind = "long";
                    length = Range(random, 2f, 70f);
                    break;
                case 3:
                    // Along a cell edge: two coordinates on cell boundaries, the line along the third axis or in a cell's face.
                    kind = "along cell edges";
                    start = origin + (cell * new Vector3(random.Next(2, 20), random.Next(1, 3), random.Next(2, 50)));
                    direction = (random.Next(4)) switch
                    {
                        0 => Vector3.UnitX,
                        1 => -Vector3.UnitZ,
                        2 => Vector3.UnitY,
                        _ => Vector3.Normalize(new Vector3(1f, 0f, Range(random, -1f, 1f))),
                    };
                    length = random.Next(2) == 0 ? cell * random.Next(1, 4) : Range(random, 0.1f, 5f);
                    break;
                case 4:
                    kind = "starting inside a box";
                    BoxCollider inside = colliders[random.Next(colliders.Count)];
                    start = inside.Transform.TransformPoint(inside.Center + (inside.Size * RandomPoint(random, 0.4f, 0.4f, 0.4f)));
                    length = Range(random, 0.1f, 4f);
                    break;
                case 5:
                    kind = "zero length";
                    length = 0f;
                    break;
                case 6:
                    kind = "parallel to the faces";
                    direction = (random.Next(6)) switch
                    {
                        0 => Vector3.UnitX,
                        1 => -Vector3.UnitX,
                        2 => Vector3.UnitY,
                        3 => -Vector3.UnitY,
                        4 => Vector3.UnitZ,
                        _ => -Vector3.UnitZ,
                    };
                    if (random.Next(2) == 0)
                    {
                        // On a face plane of the lattice and field boxes, or of none.
                        start.Y = 0.5f;
                    }

                    length = Range(random, 0.2f, 6f);
                    break;
                case 7:
                    kind = "ray";
                    float maxDistance = random.Next(3) == 0 ? float.PositiveInfinity : Range(random, 0f, 20f);
                    hits += CompareRay(colliders, start, direction * Range(random, 0.5f, 3f), maxDistance, mask, $"{kind} {i}") ? 1 : 0;
                    continue;
                case 8:
                    kind = "from outside the grid";
                    start = new Vector3(Range(random, -40f, 40f), Range(random, -3f, 3f), random.Next(2) == 0 ? -45f : 45f);
                    direction = Vector3.Normalize(-start + RandomPoint(random, area.X, 1f, area.Z));
                    length = Range(random, 10f, 120f);
                    break;
                default:
                    kind = "up to a cell";
                    length = cell * Range(random, 0.5f, 1.05f);
                    break;
            }

            hits += Compare(colliders, start, start + (direction * length), mask, $"{kind} {i}", out _) ? 1 : 0;
        }

        return hits;
    }

    /// <summary>Compares one segment; true when it hits.</summary>
    private static bool Compare(List<BoxCollider> colliders, Vector3 start, Vector3 end, int mask, string what, out RaycastHit hit)
    {
        Vector3 delta = end - start;
        float lengthSquared = delta.LengthSquared();
        bool expected = Nearest(colliders, start, delta, 1f, mask, out BoxCollider? collider, out OrientedBox box, out float t, out int faces);
        bool actual = PhysicsQuery.Linecast(start, end, out hit, mask);
        string where = $"{what}: {start} to {end}, mask {mask:X}";
        Assert.True(expected == actual, "hit or miss differs for " + where);
        if (expected)
        {
            AssertSame(collider!, box, start + (delta * t), faces, t * MathF.Sqrt(lengthSquared), hit, where);
        }

        return expected;
    }

    /// <summary>Compares one ray; true when it hits.</summary>
    private static bool CompareRay(List<BoxCollider> colliders, Vector3 origin, Vector3 direction, float maxDistance, int mask, string what)
    {
        Vector3 unit = direction / direction.Length();
        bool expected = Nearest(colliders, origin, unit, maxDistance, mask, out BoxCollider? collider, out OrientedBox box, out float t, out int faces);
        bool actual = PhysicsQuery.Raycast(origin, direction, out RaycastHit hit, maxDistance, mask);
        string where = $"{what}: from {origin} along {direction} up to {maxDistance}, mask {mask:X}";
        Assert.True(expected == actual, "hit or miss differs for " + where);
        if (expected)
        {
            AssertSame(collider!, box, origin + (unit * t), faces, t, hit, where);
        }

        return expected;
    }

    private static void AssertSame(BoxCollider collider, OrientedBox box, Vector3 point, int faces, float distance, RaycastHit hit, string where)
    {
        Assert.True(ReferenceEquals(collider, hit.Collider), $"collider differs for {where}: {collider.Name} against {hit.Collider?.Name}");
        Assert.True(collider.SceneObject.Layer == hit.Layer, $"layer {collider.SceneObject.Layer} against {hit.Layer} for {where}");
        Assert.True(distance == hit.Distance, $"distance {distance:R} against {hit.Distance:R} for {where}");
        Assert.True(point == hit.Point, $"point {point} against {hit.Point} for {where}");
        Vector3 normal = box.FaceNormal(faces);
        Assert.True(normal == hit.Normal, $"normal {normal} against {hit.Normal} for {where}");
    }

    /// <summary>Every live box on the mask tested one by one; equal distances go to the collider created first.</summary>
    private static bool Nearest(List<BoxCollider> colliders, Vector3 origin, Vector3 direction, float maxT, int mask, out BoxCollider? best, out OrientedBox bestBox, out float bestT, out int bestFaces)
    {
        best = null;
        bestBox = default;
        bestT = float.PositiveInfinity;
        bestFaces = 0;
        if (!(direction.LengthSquared() > 0f))
        {
            return false;
        }

        foreach (BoxCollider c in colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || (mask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            OrientedBox box = OrientedBox.Create(c.Transform.LocalToWorldMatrix, c.Center, c.Size);
            if (box.Valid && box.Intersect(origin, direction, maxT, out float t, out int faces)
                && (t < bestT || (t == bestT && c.InstanceId < best!.InstanceId)))
            {
                best = c;
                bestBox = box;
                bestT = t;
                bestFaces = faces;
            }
        }

        return best is not null;
    }

    private static List<BoxCollider> MakeScene(SceneKind kind, Random random)
    {
        var colliders = new List<BoxCollider>();
        switch (kind)
        {
            case SceneKind.Field:
                colliders.Add(TestBoxes.Make("wall W", new Vector3(-13.5f, 0, 0), new Vector3(1, 2, 62), TestBoxes.Wall));
                colliders.Add(TestBoxes.Make("wall E", new Vector3(13.5f, 0, 0), new Vector3(1, 2, 62), TestBoxes.Wall));
                colliders.Add(TestBoxes.Make("wall N", new Vector3(0, 0, 30.5f), new Vector3(28, 2, 1), TestBoxes.Wall));
                colliders.Add(TestBoxes.Make("wall S", new Vector3(0, 0, -30.5f), new Vector3(28, 2, 1), TestBoxes.Wall));
                for (int i = 0; i < 200; i++)
                {
                    Quaternion rotation = i % 3 == 0 ? TestBoxes.AboutY(Range(random, 0f, 360f)) : Quaternion.Identity;
                    colliders.Add(TestBoxes.Make("obstacle" + i, new Vector3(Range(random, -12f, 12f), 0f, Range(random, -28f, 28f)), new Vector3(Range(random, 0.8f, 1.6f), 1f, Range(random, 0.8f, 1.6f)), TestBoxes.Obstacle, rotation));
                }

                break;

            case SceneKind.Scattered:
                var parents = new List<Transform>();
                for (int i = 0; i < 6; i++)
                {
                    var parent = new SceneObject("parent" + i);
                    parent.Transform.Position = RandomPoint(random, 10f, 1f, 25f);
                    parent.Transform.Rotation = RandomRotation(random);
                    parent.Transform.LocalScale = new Vector3(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f));
                    parents.Add(parent.Transform);
                }

                for (int i = 0; i < 300; i++)
                {
                    bool underParent = i % 4 == 0;
                    Vector3 size = i % 60 == 0 ? new Vector3(0.5f, 2f, 50f) : new Vector3(Range(random, 0.1f, 3f), Range(random, 0.1f, 3f), Range(random, 0.1f, 3f));
                    Quaternion rotation = (i % 3) switch
                    {
                        0 => Quaternion.Identity,
                        1 => TestBoxes.AboutY(Range(random, 0f, 360f)),
                        _ => RandomRotation(random),
                    };
                    BoxCollider box = TestBoxes.Make("box" + i, underParent ? RandomPoint(random, 3f, 1f, 3f) : RandomPoint(random, 13f, 1.5f, 30f), size, LayerChoices[random.Next(LayerChoices.Length)], rotation, underParent ? parents[random.Next(parents.Count)] : null);
                    if (i % 5 == 0)
                    {
                        box.Center = RandomPoint(random, 0.5f, 0.5f, 0.5f);
                    }

                    colliders.Add(box);
                }

                // A box flattened to nothing by its object's scale is never hit; one of no size still is, on its point.
                BoxCollider flat = TestBoxes.Make("flattened", new Vector3(1, 0, 1), Vector3.One);
                flat.Transform.LocalScale = new Vector3(1f, 0f, 1f);
                colliders.Add(flat);
                colliders.Add(TestBoxes.Make("point", new Vector3(2, 0, 2), Vector3.Zero));
                break;

            case SceneKind.Heap:
                for (int i = 0; i < 40; i++)
                {
                    Vector3 at = i % 8 == 7 ? colliders[i - 1].Transform.Position : RandomPoint(random, 1.5f, 0.5f, 1.5f);
                    Vector3 size = i % 8 == 7 ? colliders[i - 1].Size : new Vector3(Range(random, 0.3f, 1.2f), 1f, Range(random, 0.3f, 1.2f));
                    colliders.Add(TestBoxes.Make("heaped" + i, at, size, i % 2 == 0 ? TestBoxes.Obstacle : TestBoxes.Wall));
                }

                // Spread the grid over the field, so the heap lies in a few cells of many.
                colliders.Add(TestBoxes.Make("far W", new Vector3(-13, 0, -30), Vector3.One, TestBoxes.Wall));
                colliders.Add(TestBoxes.Make("far E", new Vector3(13, 0, 30), Vector3.One, TestBoxes.Wall));
                break;

            case SceneKind.Lattice:
                for (int x = -5; x <= 5; x++)
                {
                    for (int z = -5; z <= 5; z++)
                    {
                        if ((x * 7 + z * 3) % 4 != 0)
                        {
                            colliders.Add(TestBoxes.Make($"cube {x},{z}", new Vector3(x, 0, z), Vector3.One, (x + z) % 2 == 0 ? TestBoxes.Wall : TestBoxes.Obstacle));
                        }
                    }
                }

                colliders.Add(TestBoxes.Make("far", new Vector3(12, 0, 28), Vector3.One));
                break;
        }

        return colliders;
    }

    private static Vector3 RandomDirection(Random random) =>
        Vector3.Normalize(RandomPoint(random, 1f, 1f, 1f) + new Vector3(1e-3f, 0f, 0f));
}
