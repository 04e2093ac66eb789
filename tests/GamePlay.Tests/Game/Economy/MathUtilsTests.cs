/*
 * Pins the short money text: amounts up to 1000 appear whole, larger ones get one decimal and a
 * unit, and negative or NaN amounts show as 0. The float cases reach units that no int can.
 */
using System;
using System.Globalization;
using GamePlay.Game.Economy;

namespace GamePlay.Tests.Game.Economy;

public sealed class MathUtilsTests
{
    /// <summary>
    /// 999,999 stays in thousands as 1000.0k, as rounding does not move it up a unit. 999,999,999
    /// becomes exactly 1,000,000,000 when held in a float, which agrees with the 1.0g expected.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "0")]
    [InlineData(int.MinValue, "0")]
    [InlineData(1, "1")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.0k")]
    [InlineData(1500, "1.5k")]
    [InlineData(1949, "1.9k")]
    [InlineData(1950, "2.0k")]
    [InlineData(1050, "1.0k")]
    [InlineData(1951, "2.0k")]
    [InlineData(999_999, "1000.0k")]
    [InlineData(1_000_000, "1.0m")]
    [InlineData(2_500_000, "2.5m")]
    [InlineData(999_999_999, "1.0g")]
    [InlineData(int.MaxValue, "2.1g")]
    public void GetSimpleMoney_Int_ShowsTheShortText(int money, string expected)
    {
        Assert.Equal(expected, MathUtils.GetSimpleMoney(money));
    }

    /// <summary>
    /// The fraction is dropped before the unit is chosen, so 1000.9 shows as 1000. Nothing follows
    /// bb, so 1e27 grows in front of it to 1000.0bb.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "0")]
    [InlineData(1000.9f, "1000")]
    [InlineData(2908.6f, "2.9k")]
    [InlineData(3e9f, "3.0g")]
    [InlineData(4.5e12f, "4.5t")]
    [InlineData(1e15f, "1.0p")]
    [InlineData(2e18f, "2.0e")]
    [InlineData(7e21f, "7.0aa")]
    [InlineData(1e24f, "1.0bb")]
    [InlineData(1e27f, "1000.0bb")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.NegativeInfinity, "0")]
    public void GetSimpleMoney_Float_TruncatesAndReachesPastTheIntegerRange(float money, string expected)
    {
        Assert.Equal(expected, MathUtils.GetSimpleMoney(money));
    }

    [Fact]
    public void GetSimpleMoney_HugeFloat_StaysInTheLastUnit()
    {
        Assert.EndsWith("bb", MathUtils.GetSimpleMoney(float.MaxValue), StringComparison.Ordinal);
        Assert.Equal(MathUtils.GetSimpleMoney(float.MaxValue), MathUtils.GetSimpleMoney(float.PositiveInfinity));
    }

    [Fact]
    public void GetSimpleMoney_InCommaDecimalCulture_UsesAPoint()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so culture-dependent code would give
            // "1,5k". The finally block restores the culture for whatever runs next.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("1.5k", MathUtils.GetSimpleMoney(1500));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
