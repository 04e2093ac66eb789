using System;

namespace Carom.Engine.Platform;

/// <summary>
/// The one random source of all game randomness. Seeding it makes a run repeatable; unseeded it
/// starts from the clock. Main thread only.
/// </summary>
public static class GameRandom
{
    // The seed the host gave (the command line gives it before the engine starts): every runtime
    // made after it starts its stream from that seed, so each boot of a seeded run repeats.
    private static int? seed;

    /// <summary>The seed last given to <see cref="Seed"/>, or null.</summary>
    public static int? CurrentSeed => seed;

    private static Random Stream => Loop.World.Current.Random;

    /// <summary>Seeds the running engine's stream and the streams of the runtimes made after.</summary>
    public static void Seed(int seed)
    {
        GameRandom.seed = seed;
        Loop.World.Current.Random = new Random(seed);
    }

    /// <summary>A new runtime's stream: from the host's seed if it gave one, else from the clock.</summary>
    internal static Random NewStream() => seed is { } s ? new Random(s) : new Random();

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Stream.NextDouble();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Stream.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + ((float)Stream.NextDouble() * (max - min));

    public static double NextDouble() => Stream.NextDouble();
}
