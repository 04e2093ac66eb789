using System;
using System.Collections.Generic;

namespace GamePlay.Game.Economy;

/// <summary>
/// Strings for labels that are refreshed often, shared so that showing a text seen before makes
/// no new string: a label's text is put together in a buffer and looked up here by its characters.
/// The pool is bounded; once full it starts again empty, so memory stays small however long the
/// game runs; each engine runtime has its own. Main thread only.
/// </summary>
public static class LabelTexts
{
    /// <summary>How many texts the pool keeps before it starts again.</summary>
    public const int Capacity = 4096;


    /// <summary>The pooled string with the characters of <paramref name="text"/>, made and kept the first time.</summary>
    public static string Of(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return string.Empty;
        }

        Shared shared = Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>();
        if (shared.ByChars.TryGetValue(text, out string? known))
        {
            return known;
        }

        if (shared.Pool.Count >= Capacity)
        {
            shared.Pool.Clear();
        }

        string made = new(text);
        shared.Pool.Add(made);
        return made;
    }

    /// <summary>The short money text of <paramref name="money"/> (<see cref="MathUtils.GetSimpleMoney(int)"/>), pooled.</summary>
    public static string Money(int money) => Money((float)money);

    /// <summary>
    /// The short money text of <paramref name="money"/> coins, pooled: the same text as
    /// <see cref="Money(float)"/> (its one decimal needs no more than 32-bit precision).
    /// </summary>
    public static string Money(long money) => Money((float)money);

    /// <summary>The short money text of <paramref name="money"/> (<see cref="MathUtils.GetSimpleMoney(float)"/>), pooled.</summary>
    public static string Money(float money)
    {
        Span<char> text = stackalloc char[MathUtils.MaxSimpleMoneyLength];
        return Of(text[..MathUtils.FormatSimpleMoney(money, text)]);
    }

    // The pooled strings of one engine runtime.
    private sealed class Shared
    {
        public readonly HashSet<string> Pool;

        public readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> ByChars;

        public Shared()
        {
            Pool = new HashSet<string>(StringComparer.Ordinal);
            ByChars = Pool.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }
}
