using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;

namespace Carom.Benchmarks.Game;

/// <summary>Parameter lists that an environment variable may narrow, for a quick run of a few cases.</summary>
internal static class BenchParams
{
    /// <summary>
    /// The counts in <paramref name="variable"/> (comma-separated) that are among
    /// <paramref name="all"/>, or all of them when it is unset or names none.
    /// </summary>
    public static IEnumerable<int> Counts(string variable, int[] all)
    {
        string? wanted = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(wanted))
        {
            return all;
        }

        int[] picked = [.. wanted.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => int.TryParse(w, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : -1)
            .Where(all.Contains)];
        return picked.Length == 0 ? all : picked;
    }
}
