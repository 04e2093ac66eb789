/*
 * Checks the coins paid for the time between closing the game and opening it again. Earned is
 * tested as a plain calculation, and Collect as a payment into the user's money. The Offer test
 * follows the whole path: Stamp records the time and the income, Save writes them, a restart
 * begins a new run, and Window_Away.Offer works out the amount from the saved stamp. The static
 * WallClock is replaced to choose both moments.
 */
using System;
using System.Collections.Generic;
using GamePlay.Game.Economy;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Game.UI;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Economy;

public sealed class AwayEarningsTests : IDisposable
{
    private const long Closed = 1_766_000_000_000L;

    // A fresh engine runtime: the wall clock a test puts in goes with it.
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Pays a quarter of the income per second: 60 seconds at 10 gives 60 * 10 / 4 = 150. Less than
    /// a minute pays nothing, time beyond 7,200 seconds adds nothing, a NaN income pays nothing and
    /// a huge one stops at MaxMoney.
    /// </summary>
    [Theory]
    [InlineData("no stamp yet", 0L, 3_600_000L, 10d, 0L)]
    [InlineData("clock turned back an hour", Closed, -3_600_000L, 10d, 0L)]
    [InlineData("clock unchanged", Closed, 0L, 10d, 0L)]
    [InlineData("half a minute away", Closed, 30_000L, 10d, 0L)]
    [InlineData("just under a minute", Closed, 59_999L, 10d, 0L)]
    [InlineData("a minute", Closed, 60_000L, 10d, 150L)]
    [InlineData("an hour", Closed, 3_600_000L, 10d, 9_000L)]
    [InlineData("two hours, the most paid", Closed, 7_200_000L, 10d, 18_000L)]
    [InlineData("three days: still two hours", Closed, 259_200_000L, 10d, 18_000L)]
    [InlineData("an hour without income", Closed, 3_600_000L, 0d, 0L)]
    [InlineData("an hour with a broken income", Closed, 3_600_000L, double.NaN, 0L)]
    [InlineData("two hours at an enormous income", Closed, 7_200_000L, 1e30, GameLimits.MaxMoney)]
    public void Earned_ByTimeAwayAndIncome_PaysAQuarterOverAtMostTwoHours(string what, long closedAt, long awayMs, double income, long expected)
    {
        // With a zero stamp the present is still counted from Closed, so the apparent absence is
        // enormous and must nevertheless pay nothing.
        long now = (closedAt == 0L ? Closed : closedAt) + awayMs;

        Assert.True(expected == AwayEarnings.Earned(closedAt, now, income), what);
    }

    /// <summary>
    /// Five hours at an income of 20 is cut to two: 7,200 * 20 / 4 = 36,000.
    /// </summary>
    [Theory]
    [InlineData(-60_000L, 0L)]
    [InlineData(20_000L, 0L)]
    [InlineData(18_000_000L, 36_000L)]
    public void Offer_OnTheNextRun_ByTheSavedStampAndTheClockThen(long awayMs, long offered)
    {
        AwayEarnings.WallClock = static () => Closed;
        AwayEarnings.Stamp(UserManager.Ins, 20d);
        Assert.True(UserManager.Ins.Save());
        // The restart must follow Save, since only saved data reaches the next run. It also drops
        // the replaced clock, so that is set again afterwards.
        sandbox.Restart();
        AwayEarnings.WallClock = () => Closed + awayMs;
        var opened = new List<long>();

        long coins = Window_Away.Offer(UserManager.Ins, opened.Add);

        Assert.Equal(offered, coins);
        Assert.Equal(offered > 0L ? [offered] : [], opened);

        // Once a run: the main window binding again does not offer it twice.
        Assert.Equal(0L, Window_Away.Offer(UserManager.Ins, opened.Add));
        Assert.Equal(offered > 0L ? 1 : 0, opened.Count);
    }

    /// <summary>
    /// A fresh user starts with 3,000; the 500 coins are added once, or twice when doubled.
    /// </summary>
    [Theory]
    [InlineData(false, 3_000L + 500L)]
    [InlineData(true, 3_000L + 1_000L)]
    public void Collect_PaysTheCoins_OrTwiceThemForTheVideo(bool doubled, long money)
    {
        AwayEarnings.Collect(UserManager.Ins, 500L, doubled);

        Assert.Equal(money, UserManager.Ins.GameMoney.Value);
    }
}
