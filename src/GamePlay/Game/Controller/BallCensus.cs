using System.Collections.Generic;

namespace GamePlay.Game.Controller;

/// <summary>
/// How many balls of each level there are, kept up to date as balls come and go, so that the
/// questions the shop asks on every refresh (is there a pair to merge, and of which level) cost
/// the number of distinct levels, not the number of balls. Levels are whatever integers the balls
/// carry. Main thread only.
/// </summary>
public sealed class BallCensus
{
    private readonly Dictionary<int, int> counts = [];
    private int total;

    /// <summary>The number of balls counted.</summary>
    public int Total => total;

    /// <summary>Counts one more ball of <paramref name="level"/>.</summary>
    public void Add(int level)
    {
        counts[level] = CountOf(level) + 1;
        total++;
    }

    /// <summary>Counts one ball of <paramref name="level"/> less; a level with none is left alone.</summary>
    public void Remove(int level)
    {
        int n = CountOf(level);
        if (n == 0)
        {
            return;
        }

        // A level that empties keeps its entry: balls of it usually come back, and the table stays small.
        counts[level] = n - 1;
        total--;
    }

    /// <summary>Forgets every ball.</summary>
    public void Clear()
    {
        counts.Clear();
        total = 0;
    }

    /// <summary>The number of balls of <paramref name="level"/>.</summary>
    public int CountOf(int level) => counts.TryGetValue(level, out int n) ? n : 0;

    /// <summary>The lowest level that has at least two balls, or null when none has.</summary>
    public int? LowestPairLevel()
    {
        int? lowest = null;
        foreach (KeyValuePair<int, int> entry in counts)
        {
            if (entry.Value >= 2 && (lowest is null || entry.Key < lowest))
            {
                lowest = entry.Key;
            }
        }

        return lowest;
    }

    /// <summary>The highest level not above <paramref name="cap"/> that has at least two balls, or 0 when none has.</summary>
    public int HighestPairLevelUpTo(int cap)
    {
        int highest = 0;
        foreach (KeyValuePair<int, int> entry in counts)
        {
            if (entry.Value >= 2 && entry.Key <= cap && entry.Key > highest)
            {
                highest = entry.Key;
            }
        }

        return highest;
    }
}
