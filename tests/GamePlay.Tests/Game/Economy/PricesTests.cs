/*
 * Checks shop prices, which follow a cubic in a counter t, cut to a whole number and returned as a
 * float. Small counters are compared with exact prices, and large ones with the same curve
 * computed in double from the coefficients in Curves. The remaining tests cover very large
 * counters, an unknown item and the separate growth formula for triple merges.
 */
using System;
using GamePlay.Game.Economy;

namespace GamePlay.Tests.Game.Economy;

public sealed class PricesTests
{
    /// <summary>
    /// For Ball at 3, 0.15 * 27 + 4 * 9 + 4 * 3 + 92 = 144.05, which is cut to 144. At 0 only the
    /// constant term remains.
    /// </summary>
    [Theory]
    [InlineData(ShopItem.Ball, 0, 92)]
    [InlineData(ShopItem.Ball, 1, 100)]
    [InlineData(ShopItem.Ball, 2, 117)]
    [InlineData(ShopItem.Ball, 3, 144)]
    [InlineData(ShopItem.Ball, 10, 682)]
    [InlineData(ShopItem.Merge, 0, 300)]
    [InlineData(ShopItem.Merge, 1, 320)]
    [InlineData(ShopItem.Merge, 2, 362)]
    [InlineData(ShopItem.Merge, 10, 1700)]
    [InlineData(ShopItem.DamageUpgrade, 0, 105)]
    [InlineData(ShopItem.DamageUpgrade, 1, 150)]
    [InlineData(ShopItem.DamageUpgrade, 2, 285)]
    [InlineData(ShopItem.DamageUpgrade, 10, 11805)]
    [InlineData(ShopItem.IncomeUpgrade, 0, 105)]
    [InlineData(ShopItem.IncomeUpgrade, 1, 150)]
    [InlineData(ShopItem.IncomeUpgrade, 2, 285)]
    [InlineData(ShopItem.IncomeUpgrade, 10, 11805)]
    public void Of_Counter_IsTheTruncatedCubic(ShopItem item, float t, float expected)
    {
        Assert.Equal(expected, Prices.Of(item, t));
    }

    /// <summary>
    /// Each row is the item followed by a, b, c and d of a*t^3 + b*t^2 + c*t + d. The coefficients
    /// are repeated here, so a change of prices must be made here too.
    /// </summary>
    public static TheoryData<ShopItem, double, double, double, double> Curves => new()
    {
        { ShopItem.Ball, 0.15, 4, 4, 92 },
        { ShopItem.Merge, 0.3, 10, 10, 300 },
        { ShopItem.DamageUpgrade, 10, 15, 20, 105 },
        { ShopItem.IncomeUpgrade, 10, 15, 20, 105 },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Of_AnyCounter_IsWholeGrowingAndWithinFloatPrecisionOfTheCurve(ShopItem item, double a, double b, double c, double d)
    {
        float previous = -1f;
        // The counters must stay in ascending order, because each price has to exceed the one
        // before.
        foreach (float t in new[] { 0f, 1f, 5f, 17f, 99f, 250f, 1000f, 4321f, 100_000f })
        {
            float price = Prices.Of(item, t);
            double exact = (a * t * t * t) + (b * t * t) + (c * t) + d;

            Assert.Equal(MathF.Truncate(price), price);
            Assert.True(price > previous, $"{item} at {t} costs {price}, not more than {previous}");
            // Both bounds allow one part in a million for float rounding; the lower one allows 1
            // more for the dropped fraction.
            Assert.InRange(price, (exact * (1 - 1e-6)) - 1, exact * (1 + 1e-6));
            previous = price;
        }
    }

    [Fact]
    public void Of_HugeCounter_StaysFiniteBeyondTheIntegerRange()
    {
        // The leading term is 10 * (1e6)^3 = 1e19, far past int, and it shows as 10.0e.
        float price = Prices.DamageUpgrade(1e6f);

        Assert.True(float.IsFinite(price));
        Assert.True(price > int.MaxValue);
        Assert.Equal("10.0e", MathUtils.GetSimpleMoney(price));
    }

    [Fact]
    public void Of_NotAShopItem_Throws()
    {
        // C# lets any number be cast to an enum, so an undefined item can reach this method.
        Assert.Throws<ArgumentOutOfRangeException>(() => Prices.Of((ShopItem)9, 0));
    }

    /// <summary>
    /// The formula is 100 * 1.15^t, so 2 gives 132.25; unlike Of, it keeps the fraction.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 115)]
    [InlineData(2, 132.25)]
    public void TripleMergeFollowUp_Merges_IsHundredTimesGrowth(float t, float expected)
    {
        Assert.Equal(expected, Prices.TripleMergeFollowUp(t), 3);
    }
}
