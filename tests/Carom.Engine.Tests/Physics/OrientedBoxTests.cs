/*
 * Checks that IntersectNearest gives the same hit or miss, and exactly the same t, as the
 * face-by-face Intersect on the same box. A table of edge cases holds both methods to a written
 * outcome, while the random test takes Intersect's answer as the expected one. The overflow cases
 * run IntersectNearest alone and demand a miss. Each test builds its own boxes with
 * OrientedBox.Create and shares no state with the others.
 */
using System;
using System.Numerics;
using Carom.Engine.Physics;
using static Carom.Engine.Tests.Physics.TestRandom;

namespace Carom.Engine.Tests.Physics;

/// <summary>The vector slab test a query runs over its candidates against the face-by-face one that gives the faces.</summary>
public sealed class OrientedBoxTests
{
    /// <summary>
    /// The cube's faces lie at plus and minus 0.5, and a hit means entering through a face, so a
    /// line that starts inside misses. From x -2 along +X the face at -0.5 is reached at t 1.5:
    /// maxT 1.5 still hits and 1.4999 does not.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, bool> EdgeCases() => new()
    {
        // name, origin, direction, maxT, hits (a unit cube at the origin)
        { "straight at a face", -2f, 0f, 0f, 1f, 0f, 0f, 10f, true },
        { "along a face, on it", -2f, 0.5f, 0f, 1f, 0f, 0f, 10f, true },
        { "along a face, just off it", -2f, 0.50001f, 0f, 1f, 0f, 0f, 10f, false },
        { "along an edge, on it", -2f, 0.5f, 0.5f, 1f, 0f, 0f, 10f, true },
        { "through a corner only", -1.5f, -0.5f, -0.5f, 1f, 1f, 1f, 10f, true },
        { "starting inside", 0f, 0f, 0f, 1f, 0f, 0f, 10f, false },
        { "starting on a face heading out", 0.5f, 0f, 0f, 1f, 0f, 0f, 10f, false },
        { "starting on a face heading in", -0.5f, 0f, 0f, 1f, 0f, 0f, 10f, true },
        { "stopping exactly at the face", -2f, 0f, 0f, 1f, 0f, 0f, 1.5f, true },
        { "stopping short of the face", -2f, 0f, 0f, 1f, 0f, 0f, 1.4999f, false },
        { "heading away", -2f, 0f, 0f, -1f, 0f, 0f, 10f, false },
        { "nearly parallel, tiny slope", -2f, 0.4f, 0f, 1f, 1e-31f, 0f, 10f, true },
        { "missing beside", -2f, 0f, 0.7f, 1f, 0f, 0f, 10f, false },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void IntersectNearest_EdgeCases_AgreesWithTheFaceByFaceTest(string name, float ox, float oy, float oz, float dx, float dy, float dz, float maxT, bool hits)
    {
        OrientedBox box = OrientedBox.Create(Matrix4x4.Identity, Vector3.Zero, Vector3.One);
        var origin = new Vector3(ox, oy, oz);
        var direction = new Vector3(dx, dy, dz);

        bool faceByFace = box.Intersect(origin, direction, maxT, out float expected, out int _);
        bool nearest = box.IntersectNearest(origin, direction, maxT, out float t);

        Assert.True(hits == faceByFace, name + ": the face-by-face test");
        Assert.True(hits == nearest, name + ": the vector test");
        // On a miss only the verdict is compared, not what the two methods leave in t.
        if (hits)
        {
            Assert.Equal(expected, t);
        }
    }

    /// <summary>
    /// An origin of 3e38 is itself a finite float, but doubled and turned by 0.7 it becomes about
    /// 4.6e38, past the float limit of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData(3e38f, 3e38f)]
    [InlineData(3e38f, -3e38f)]
    [InlineData(-2e38f, 1f)]
    public void IntersectNearest_OriginSoFarOffThatTheMapOverflows_Misses(float x, float z)
    {
        // Turned and shrunk, the box's map doubles and mixes the coordinates: an infinity or a NaN.
        Matrix4x4 place = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateRotationY(0.7f);
        OrientedBox box = OrientedBox.Create(place, Vector3.Zero, Vector3.One);
        var origin = new Vector3(x, 0f, z);

        // The segment ends on the box's centre, so exact arithmetic would find a hit; the test
        // fixes the answer for these origins as a miss.
        Assert.False(box.IntersectNearest(origin, -origin, 1f, out float t), $"a hit at t {t}");
    }

    [Fact]
    public void IntersectNearest_RandomPlacedBoxesAndLines_GivesTheSameAnswerAndTheSameT()
    {
        var random = new Random(9001);
        int hits = 0;
        for (int i = 0; i < 20000; i++)
        {
            Matrix4x4 place = Matrix4x4.CreateScale(Range(random, 0.3f, 3f), Range(random, 0.3f, 3f), Range(random, 0.3f, 3f))
                * Matrix4x4.CreateFromYawPitchRoll(Range(random, 0f, 6.3f), i % 3 == 0 ? 0f : Range(random, 0f, 6.3f), 0f)
                * Matrix4x4.CreateTranslation(Range(random, -2f, 2f), Range(random, -2f, 2f), Range(random, -2f, 2f));
            // M21 feeds local Y into world X, so the box's Y axis leans and its axes are no longer
            // perpendicular.
            if (i % 5 == 0)
            {
                // A skewed placement, as under a turned parent that is scaled unevenly.
                place.M21 += Range(random, -0.5f, 0.5f);
            }

            OrientedBox box = OrientedBox.Create(place, new Vector3(Range(random, -0.5f, 0.5f), 0f, 0f), new Vector3(Range(random, 0.2f, 2f), Range(random, 0.2f, 2f), Range(random, 0.2f, 2f)));
            var origin = new Vector3(Range(random, -5f, 5f), Range(random, -5f, 5f), Range(random, -5f, 5f));
            // Aimed near the box, so that about half the lines hit; every fourth one flat.
            Vector3 aim = place.Translation + new Vector3(Range(random, -1.5f, 1.5f), Range(random, -1.5f, 1.5f), Range(random, -1.5f, 1.5f));
            // The direction is not normalised, so t counts in its lengths: a factor of 0.1 puts
            // the aim point at t 10, a factor of 2 at t 0.5. The finite maxT values below
            // therefore fall on both sides of it.
            Vector3 direction = (aim - origin) * Range(random, 0.1f, 2f);
            // Levelling the origin with the aim point keeps the line passing through it, with a
            // direction component of exactly zero.
            if (i % 4 == 0)
            {
                origin.Y = aim.Y;
                direction.Y = 0f;
            }

            float maxT = i % 2 == 0 ? Range(random, 0.5f, 20f) : float.PositiveInfinity;

            bool expected = box.Intersect(origin, direction, maxT, out float expectedT, out int _);
            bool actual = box.IntersectNearest(origin, direction, maxT, out float t);

            Assert.True(expected == actual, $"case {i}: hit or miss differs");
            if (expected)
            {
                hits++;
                // Exact equality on purpose: a tolerance would let the two methods drift apart.
                Assert.True(expectedT == t, $"case {i}: t {expectedT} against {t}");
            }
        }

        // Agreement on nothing but misses would prove little, so between 10% and 90% of the 20000
        // lines must hit.
        Assert.InRange(hits, 2000, 18000);
    }
}
