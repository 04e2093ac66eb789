using System;

namespace Carom.Engine.Platform;

/// <summary>
/// The one random source of all game randomness. Seeding it makes a run repeatable; unseeded it
/// starts from the clock. Main thread only.
/// </summary>
public static class GameRandom
{
    private static Random random = new();

    /// <summary>The seed last given to <see cref="Seed"/>, or null.</summary>
    public static int? CurrentSeed { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        random = new Random(seed);
    }

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)random.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + ((float)random.NextDouble() * (max - min));

    public static double NextDouble() => random.NextDouble();
}
