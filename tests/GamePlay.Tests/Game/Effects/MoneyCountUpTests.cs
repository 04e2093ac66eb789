/*
 * Checks the rolling money figure, which climbs to a new total instead of jumping. Jump places the
 * figure, Set gives it a total and starts a roll if that is an animated gain, Hold delays the
 * roll, and Step moves it on by the seconds passed. MoneyCountUp is driven by hand with fixed
 * frames, so no sandbox is needed and timing is repeatable.
 */
using System.Collections.Generic;
using GamePlay.Game.Effects;
using GamePlay.Game.Limits;

namespace GamePlay.Tests.Game.Effects;

public sealed class MoneyCountUpTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<long, long> Gains() => new()
    {
        { 3000L, 1L },
        { 3000L, 7L },
        { 0L, 999L },
        { 999L, 1L },
        { 1_000_000_000L - 7L, 7L },
        { 999_999_999L, 1_000_000_000L },
        { 1_000_000_000_000L - 3L, 3L },
        { 5L, 1_000_000_000_000L },
        { GameLimits.MaxMoney - 1_000_000_000_000L, 1_000_000_000_000L },
        { 0L, GameLimits.MaxMoney },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void Roll_AnyGain_ClimbsWithoutPassingTheTotalAndLandsOnItExactly(long before, long gain)
    {
        var roll = new MoneyCountUp();
        roll.Jump(before);
        long total = before + gain;

        roll.Set(total, animate: true);

        Assert.Equal(before, roll.Shown);
        long last = roll.Shown;
        float time = 0f;
        var seen = new HashSet<long>();
        // Each frame's figure becomes the lower bound for the next, so a step backwards fails as
        // well as one past the total. The time check also ends the loop if a roll never finishes.
        while (roll.IsRolling)
        {
            roll.Step(Frame);
            time += Frame;
            Assert.InRange(roll.Shown, last, total);
            last = roll.Shown;
            seen.Add(last);
            Assert.True(time <= MoneyCountUp.LongestSeconds + Frame, "still rolling after " + time + " s at " + roll.Shown);
        }

        Assert.Equal(total, roll.Shown);

        // More than a few coins are seen on the way, not only the end.
        if (gain >= 100L)
        {
            Assert.True(seen.Count > 3, "the figure jumped");
        }
    }

    /// <summary>
    /// The rows add 0.1 s for each power of ten: 1 coin takes the shortest time, 10 coins 0.1 s
    /// more and 1000 coins 0.3 s more, until LongestSeconds caps it.
    /// </summary>
    [Theory]
    [InlineData(1L, MoneyCountUp.ShortestSeconds)]
    [InlineData(10L, MoneyCountUp.ShortestSeconds + 0.1f)]
    [InlineData(1000L, MoneyCountUp.ShortestSeconds + 0.3f)]
    [InlineData(1_000_000L, MoneyCountUp.LongestSeconds)]
    [InlineData(GameLimits.MaxMoney, MoneyCountUp.LongestSeconds)]
    public void SecondsFor_Gain_QuickForFewCoinsAndCapped(long gain, float seconds) =>
        Assert.Equal(seconds, MoneyCountUp.SecondsFor(gain), 4);

    [Theory]
    [InlineData(false, 3000L, 5000L)]
    [InlineData(true, 5000L, 3000L)]
    [InlineData(true, 5000L, 5000L)]
    public void Set_WithoutMotionOrALossOrNoChange_ShowsTheTotalAtOnce(bool animate, long before, long total)
    {
        var roll = new MoneyCountUp();
        roll.Jump(before);

        roll.Set(total, animate);

        Assert.Equal(total, roll.Shown);
        Assert.False(roll.IsRolling);
        Assert.False(roll.Step(Frame));
    }

    [Fact]
    public void Set_LossWhileRolling_ShowsTheNewTotalAtOnce()
    {
        var roll = new MoneyCountUp();
        roll.Jump(1000L);
        roll.Set(2000L, animate: true);
        roll.Step(Frame);

        // 1900 is below the total of 2000 the roll was heading for, so it counts as a loss
        // although the roll has run for just one frame.
        roll.Set(1900L, animate: true);

        Assert.Equal(1900L, roll.Shown);
        Assert.False(roll.IsRolling);
    }

    [Fact]
    public void Set_GainsEveryFrame_FigureStaysWithinAFewFramesOfIncome()
    {
        // A steady income of 600 coins a second, paid every frame: the figure follows closely.
        var roll = new MoneyCountUp();
        roll.Jump(0L);
        long total = 0L;
        for (int frame = 0; frame < 600; frame++)
        {
            total += 10L;
            roll.Set(total, animate: true);
            roll.Step(Frame);
            // The figure may lag by at most what 600 coins a second bring in during the longest
            // roll. A roll that started over from zero progress with each new total would fall
            // ever further behind.
            Assert.InRange(roll.Shown, total - (long)(600f * MoneyCountUp.LongestSeconds), total);
        }

        for (int frame = 0; frame < 60 && roll.IsRolling; frame++)
        {
            roll.Step(Frame);
        }

        Assert.Equal(total, roll.Shown);
    }

    [Fact]
    public void Hold_CoinsOnTheirWay_FigureWaitsThenRolls()
    {
        var roll = new MoneyCountUp();
        roll.Jump(100L);
        roll.Set(10_100L, animate: true);
        roll.Hold(0.3f);

        // 17 frames are about 0.283 s, still inside the 0.3 s hold. The three frames that follow
        // reach about 0.333 s, so the roll has begun but not ended.
        for (int i = 0; i < 17; i++)
        {
            Assert.False(roll.Step(Frame));
        }

        Assert.Equal(100L, roll.Shown);
        roll.Step(Frame * 3f);
        Assert.InRange(roll.Shown, 101L, 10_099L);
        for (int i = 0; i < 60; i++)
        {
            roll.Step(Frame);
        }

        Assert.Equal(10_100L, roll.Shown);
    }
}
