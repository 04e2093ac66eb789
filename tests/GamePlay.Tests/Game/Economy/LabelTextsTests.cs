/*
 * Checks that label texts are shared: asking again for the same text returns the same string
 * object, so a repeated label needs no new one. Going past the capacity may lose that sharing for
 * older texts but must not change what they say.
 */
using System;
using GamePlay.Game.Economy;

namespace GamePlay.Tests.Game.Economy;

public sealed class LabelTextsTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(1000f)]
    [InlineData(999_999f)]
    [InlineData(2_500_000f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Money_AnyAmount_SameTextAsTheShortMoneyText_AndTheSameStringEachTime(float money)
    {
        string first = LabelTexts.Money(money);

        Assert.Equal(MathUtils.GetSimpleMoney(money), first);
        // Assert.Same compares references, so an equal but newly built string would fail.
        Assert.Same(first, LabelTexts.Money(money));
    }

    [Fact]
    public void Of_PastTheCapacity_StartsAgainAndStillGivesTheText()
    {
        string kept = LabelTexts.Of("first".AsSpan());
        // The inclusive bound adds Capacity + 1 distinct texts, which is certain to overflow the
        // store.
        for (int i = 0; i <= LabelTexts.Capacity; i++)
        {
            _ = LabelTexts.Of(("t" + i).AsSpan());
        }

        string again = LabelTexts.Of("first".AsSpan());

        Assert.Equal(kept, again);
        Assert.Same(again, LabelTexts.Of("first".AsSpan()));
        Assert.Same(string.Empty, LabelTexts.Of(ReadOnlySpan<char>.Empty));
    }
}
