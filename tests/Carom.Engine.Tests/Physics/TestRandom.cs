using System;
using System.Numerics;

namespace Carom.Engine.Tests.Physics;

/// <summary>Seeded random values for the physics tests' scenes and lines.</summary>
internal static class TestRandom
{
    public static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    /// <summary>A point in the box from (-x, -y, -z) to (x, y, z).</summary>
    public static Vector3 RandomPoint(Random random, float x, float y, float z) =>
        new(Range(random, -x, x), Range(random, -y, y), Range(random, -z, z));

    public static Quaternion RandomRotation(Random random) =>
        Quaternion.Normalize(new Quaternion(Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f), Range(random, -1f, 1f)));
}
