using System;
using System.Collections.Generic;
using System.Globalization;

namespace GamePlay.Game.Economy;

/// <summary>The short money text used for every amount and hit-point label.</summary>
public static class MathUtils
{
    /// <summary>The thousands units of the money text, from thousands ("k") upwards.</summary>
    public static readonly IReadOnlyList<string> GOLD_NUIT_ARR = ["k", "m", "g", "t", "p", "e", "aa", "bb"];

    /// <summary>
    /// "0" for zero and below; the whole number up to and including 1000; above that the amount
    /// divided by 1000 until it is below 1000, with one decimal, followed by the unit of that many
    /// thousands: 1001 is "1.0k", 2 500 000 is "2.5m". The division is done in 32-bit float and
    /// the decimal is rounded, so 999 999 shows as "1000.0k".
    /// </summary>
    public static string GetSimpleMoney(int money) => GetSimpleMoney((float)money);

    /// <summary>
    /// <see cref="GetSimpleMoney(int)"/> of the whole part of <paramref name="money"/>, for amounts
    /// held in 32-bit float that may lie beyond the 32-bit integer range. Past the last unit the
    /// number keeps growing in that unit ("1000.0bb"); NaN shows as "0".
    /// </summary>
    public static string GetSimpleMoney(float money)
    {
        Span<char> text = stackalloc char[MaxSimpleMoneyLength];
        return new string(text[..FormatSimpleMoney(money, text)]);
    }

    /// <summary>The longest text <see cref="FormatSimpleMoney"/> writes.</summary>
    public const int MaxSimpleMoneyLength = 48;

    /// <summary>
    /// Writes the text of <see cref="GetSimpleMoney(float)"/> into <paramref name="destination"/>
    /// (at least <see cref="MaxSimpleMoneyLength"/> long) and returns its length, without making a
    /// string: for labels refreshed every frame.
    /// </summary>
    public static int FormatSimpleMoney(float money, Span<char> destination)
    {
        if (destination.Length < MaxSimpleMoneyLength)
        {
            throw new ArgumentException("The destination is shorter than " + MaxSimpleMoneyLength + " characters.", nameof(destination));
        }

        if (float.IsNaN(money) || money <= 0f)
        {
            destination[0] = '0';
            return 1;
        }

        float whole = float.IsPositiveInfinity(money) ? float.MaxValue : MathF.Truncate(money);
        int written;
        if (whole <= 1000f)
        {
            ((int)whole).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);
            return written;
        }

        float x = whole;
        int unit = 0;
        do
        {
            x /= 1000f;
            unit++;
        }
        while (x >= 1000f && unit < GOLD_NUIT_ARR.Count);

        x.TryFormat(destination, out written, "f1", CultureInfo.InvariantCulture);
        string suffix = GOLD_NUIT_ARR[unit - 1];
        suffix.AsSpan().CopyTo(destination[written..]);
        return written + suffix.Length;
    }
}
