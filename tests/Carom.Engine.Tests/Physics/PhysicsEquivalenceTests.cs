/*
 * Runs the same random segments through PhysicsQuery.Linecast and the plain scan in
 * ReferenceLineTest, and fails at the first disagreement. The one test builds parents and boxes,
 * compares, changes the scene in many ways, then compares again, so the second round shows whether
 * the index followed the changes. Compare does the checking and returns its hits, which the test
 * adds up to make sure both outcomes were common. One seeded Random feeds every step, so adding or
 * removing a draw changes all that come after it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Physics;
using Carom.Engine.Scene;
using static Carom.Engine.Tests.Physics.TestRandom;

namespace Carom.Engine.Tests.Physics;

/// <summary>
/// The index against a brute-force scan on thousands of random segments in a random scene of
/// rotated, scaled and skewed boxes on several layers, before and after the scene changes.
/// </summary>
public sealed class PhysicsEquivalenceTests
{
    /// <summary>
    /// Each mask is a set of layer bits, drawn anew for every segment, so a box that counts for one
    /// segment may have to be passed over for the next.
    /// </summary>
    private static readonly int[] Masks =
    [
        PhysicsQuery.AllLayers,
        PhysicsQuery.DefaultRaycastLayers,
        1 << TestBoxes.Wall,
        1 << TestBoxes.Obstacle,
        (1 << TestBoxes.Wall) | (1 << TestBoxes.Obstacle),
    ];

    /// <summary>
    /// Obstacle stands twice, so it is drawn two times in five and each other layer once in five.
    /// </summary>
    private static readonly int[] LayerChoices = [Layers.Default, TestBoxes.Wall, TestBoxes.Obstacle, TestBoxes.Obstacle, 2];

    [Fact]
    public void Linecast_RandomSegments_MatchBruteForceScan()
    {
        using var host = new HeadlessHost();
        var random = new Random(20240611);
        var colliders = new List<BoxCollider>();
        var parents = new List<Transform>();
        for (int i = 0; i < 12; i++)
        {
            var parent = new SceneObject("parent" + i);
            parent.Transform.Position = RandomPoint(random, 10f, 2f, 25f);
            parent.Transform.Rotation = RandomRotation(random);
            // Uneven scale on a parent skews the children that are turned against it, a shape that
            // size and rotation alone cannot give.
            parent.Transform.LocalScale = new Vector3(Range(random, 0.5f, 2f), Range(random, 0.5f, 2f), Range(random, 0.5f, 2f));
            parents.Add(parent.Transform);
        }

        for (int i = 0; i < 400; i++)
        {
            colliders.Add(MakeRandomBox(random, i, parents));
        }

        // Querying before the changes matters: the index is then already built and has to be
        // updated, not merely built from the final scene.
        int hits = Compare(random, colliders, 3000);

        // Change the scene: move, turn, rescale, disable, deactivate, destroy and add.
        for (int i = 0; i < 60; i++)
        {
            BoxCollider c = colliders[random.Next(colliders.Count)];
            c.Transform.LocalPosition += RandomPoint(random, 3f, 1f, 3f);
            c.Transform.LocalRotation = RandomRotation(random);
        }

        // Moving a parent moves its boxes without any write to their own transforms, so the index
        // must notice changes that come down the hierarchy.
        foreach (Transform parent in parents.GetRange(0, 4))
        {
            parent.Position = RandomPoint(random, 10f, 2f, 25f);
            parent.LocalScale = new Vector3(Range(random, 0.5f, 2f), 1f, Range(random, 0.5f, 2f));
        }

        // The picks are independent and may fall on the same box. Destroyed boxes stay in the
        // list, so later steps that pick from it can meet them.
        for (int i = 0; i < 20; i++)
        {
            colliders[random.Next(colliders.Count)].Enabled = false;
            colliders[random.Next(colliders.Count)].SceneObject.SetActive(false);
            SceneObject.Destroy(colliders[random.Next(colliders.Count)].SceneObject);
        }

        // Layers change under listed, disabled and inactive colliders alike (the disabled ones
        // rejoin below); small moves keep a box in its cells, whose copies of its bounds must follow.
        for (int i = 0; i < 60; i++)
        {
            BoxCollider c = colliders[random.Next(colliders.Count)];
            if (!c.IsDestroyed)
            {
                c.SceneObject.Layer = LayerChoices[random.Next(LayerChoices.Length)];
                c.Transform.LocalPosition += new Vector3(Range(random, -0.05f, 0.05f), 0f, Range(random, -0.05f, 0.05f));
            }

            // This restores only Enabled; a box whose object was set inactive above stays out of
            // the queries.
            if (i % 3 == 0 && !c.IsDestroyed)
            {
                c.Enabled = true;
            }
        }

        host.Step();
        for (int i = 0; i < 40; i++)
        {
            colliders.Add(MakeRandomBox(random, 400 + i, parents));
        }

        // Far beyond the area where boxes are placed, this position stretches the space the index
        // has to cover.
        colliders[random.Next(colliders.Count)].Transform.Position = new Vector3(60, 0, 80);
        // Both rounds together make 5000 segments, so the range below asks that 20% to 80% of them
        // hit.
        hits += Compare(random, colliders, 2000);

        // The comparison means something only when many segments hit and many miss.
        Assert.InRange(hits, 1000, 4000);
    }

    private static int Compare(Random random, List<BoxCollider> colliders, int segments)
    {
        int hits = 0;
        for (int i = 0; i < segments; i++)
        {
            Vector3 start = RandomPoint(random, 15f, 2.5f, 31f);
            // The small X keeps a draw of zero from being normalised to NaN. Every third direction
            // is flat; when the start is also put at Y 0, as for segment 12, the whole segment
            // lies in that plane.
            Vector3 direction = i % 3 == 0
                ? Vector3.Normalize(new Vector3(Range(random, -1f, 1f), 0f, Range(random, -1f, 1f)) + new Vector3(1e-3f, 0, 0))
                : Vector3.Normalize(RandomPoint(random, 1f, 1f, 1f) + new Vector3(1e-3f, 0, 0));
            if (i % 4 == 0)
            {
                start.Y = 0f;
            }

            float length = i % 10 == 0 ? Range(random, 10f, 80f) : Range(random, 0.5f, 8f);
            Vector3 end = start + (direction * length);
            int mask = Masks[random.Next(Masks.Length)];

            bool expected = ReferenceLineTest.Linecast(colliders, start, end, mask, out BoxCollider? refCollider, out float refDistance, out Vector3 refNormal);
            bool actual = PhysicsQuery.Linecast(start, end, out RaycastHit hit, mask);

            string where = $"segment {i} from {start} to {end}, mask {mask:X}";
            Assert.True(expected == actual, "hit or miss differs for " + where);
            if (!expected)
            {
                continue;
            }

            hits++;
            Assert.True(ReferenceEquals(refCollider, hit.Collider), $"collider differs for {where}: {refCollider?.Name} vs {hit.Collider?.Name}");
            // The allowance grows with distance: 0.0001 at the start of the segment, 0.001 at
            // distance 9.
            Assert.True(MathF.Abs(refDistance - hit.Distance) <= 1e-4f * (1f + refDistance), $"distance {refDistance} vs {hit.Distance} for {where}");
            // For unit normals this allows an angle of about 0.8 degrees.
            Assert.True(Vector3.Dot(refNormal, hit.Normal) > 0.9999f, $"normal {refNormal} vs {hit.Normal} for {where}");
            // The direction has unit length, so this checks the hit's point against its own
            // distance, not against the scan.
            Assert.True(Vector3.Distance(start + (direction * hit.Distance), hit.Point) <= 1e-3f, "point off the line for " + where);
        }

        return hits;
    }

    private static BoxCollider MakeRandomBox(Random random, int i, List<Transform> parents)
    {
        bool underParent = random.Next(4) == 0;
        Vector3 position = underParent ? RandomPoint(random, 3f, 1f, 3f) : RandomPoint(random, 13f, 2f, 30f);
        Quaternion rotation = random.Next(3) switch
        {
            0 => Quaternion.Identity,
            1 => TestBoxes.AboutY(Range(random, 0f, 360f)),
            _ => RandomRotation(random),
        };
        var size = new Vector3(Range(random, 0.1f, 3f), Range(random, 0.1f, 3f), Range(random, 0.1f, 3f));
        // Indices 0 to 399 give eight such walls, and index 400, the first box added later, gives
        // one more.
        if (i % 50 == 0)
        {
            // A few long walls crossing much of the field.
            size = new Vector3(0.5f, 2f, 50f);
        }

        BoxCollider box = TestBoxes.Make("box" + i, position, size, LayerChoices[random.Next(LayerChoices.Length)], rotation, underParent ? parents[random.Next(parents.Count)] : null);
        // An off-centre box swings around its object's origin when turned, so position alone does
        // not tell where it lies.
        box.Center = random.Next(5) == 0 ? RandomPoint(random, 0.5f, 0.5f, 0.5f) : Vector3.Zero;
        // About one box in ten starts disabled and must not be hit, yet may be enabled between the
        // two rounds.
        if (random.Next(10) == 0)
        {
            box.Enabled = false;
        }

        return box;
    }
}
