/*
 * Triggers coin flights and the win burst in the shared game and reads their counts through
 * ScreenEffects.Current, next to the figure the main window shows. Where a test needs an idle
 * start, it first advances long enough for effects left by an earlier test to end. A gain, a
 * collected amount or a won level then sets the effect off, and the counts are read in the frames
 * after it. Dispose turns reduced motion off again, as the user is shared too.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.UI.Layout;
using Carom.Framework.UI.Core;
using GamePlay.Game.Effects;
using GamePlay.Game.Obstacle;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The interface's effects in the played game: coins to the counter on big gains, the burst of a won level, none of it with motion reduced.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class ScreenEffectsTests(PlayedGame game) : IDisposable
{
    public void Dispose() => PlayedGame.User.ReduceMotion.Value = false;

    [Theory]
    [InlineData(false, 1_000_000, true)]
    [InlineData(true, 1_000_000, false)]
    [InlineData(false, 40, false)]
    public void BigGain_CoinsFlyToTheCounterAndTheFigureWaitsForThem_UnlessMotionIsReduced(bool reduceMotion, int gain, bool fly)
    {
        game.Begin(7, [], money: 1000);
        PlayedGame.User.ReduceMotion.Value = reduceMotion;
        var main = (Window_Main)PlayedGame.MainWindow!;
        CoinFlight coins = ScreenEffects.Current.Coins;
        // One flight plus a stagger for each coin of the capacity outlasts any flight still under
        // way, so the count below starts from zero.
        game.Advance(CoinFlight.FlightSeconds + (CoinFlight.Stagger * CoinFlight.Capacity));
        Assert.Equal(0, coins.Flying);

        PlayedGame.Run("AddGameMoney " + gain);
        game.Host.Step();

        // A gain of 40 on 1,000 is too small to send coins; 1,000,000 sends them unless motion is
        // reduced.
        Assert.Equal(fly, coins.Flying > 0);
        if (fly)
        {
            // The figure holds until the first coin lands, then counts up to the total.
            Assert.Equal(1000L, main.ShownMoney);
            // At 95% of a flight no coin has landed yet, so a figure that moves early is caught
            // here.
            game.Advance(CoinFlight.FlightSeconds * 0.95);
            Assert.True(coins.Showing > 0, "no coin is drawn");
            Assert.Equal(1000L, main.ShownMoney);
            game.Advance(MoneyCountUp.LongestSeconds + CoinFlight.FlightSeconds);
            Assert.Equal(0, coins.Flying);
        }

        // Runs in all three cases: without coins it covers the whole count-up, and after a flight
        // it only adds a margin.
        game.Advance(MoneyCountUp.LongestSeconds + 0.1);
        Assert.Equal(1000L + gain, main.ShownMoney);
    }

    [Fact]
    public void BigGainsEveryFrame_OneFlightAtATime_TheFigureStillCountsUp()
    {
        game.Begin(7, [], money: 1000);
        var main = (Window_Main)PlayedGame.MainWindow!;
        CoinFlight coins = ScreenEffects.Current.Coins;
        game.Advance(CoinFlight.FlightSeconds + (CoinFlight.Stagger * CoinFlight.Capacity));

        // A tenth more every frame for a second: each gain alone would send coins.
        long lastShown = main.ShownMoney;
        // Noted frame by frame, because ending on the right figure would not show that it moved
        // while the gains were still coming.
        bool rose = false;
        for (int frame = 0; frame < 120; frame++)
        {
            // Taken from the current money, so the gain keeps its share as the total grows: 1,000
            // gives 100, then 1,100 gives 110.
            PlayedGame.Run("AddGameMoney " + (PlayedGame.User.GameMoney.Value / 10L));
            game.Host.Step();
            Assert.InRange(coins.Flying, 0, CoinFlight.Capacity);
            rose |= main.ShownMoney > lastShown;
            lastShown = main.ShownMoney;
        }

        Assert.True(rose, "the figure was held for the whole run of gains");
        game.Advance(MoneyCountUp.LongestSeconds + CoinFlight.FlightSeconds);
        Assert.Equal(PlayedGame.User.GameMoney.Value, main.ShownMoney);
    }

    [Fact]
    public void AwayCoins_Collected_FlyFromTheAmountShown()
    {
        game.Begin(3, [], money: 1000L);
        UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(50_000L));
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 30), "no away window");
        View away = UIManager.Ins.Get<Window_Away>()!;
        // Read before the click, while the window is sure to be open.
        Vector2 amount = ((RectTransform)away.Go!.Transform.Find("Bg/TxtAmount")!).WorldRect.Center;
        CoinFlight coins = ScreenEffects.Current.Coins;

        game.Click(away, "Bg/BtnCollect");
        game.Host.Step();

        // No source may stay pending once the flight has begun, or a later gain could set off from
        // this amount.
        Assert.Null(coins.NextSource);
        Assert.True(coins.Flying > 0, "no coins for the away earnings");
        // Only coins with a positive scale count, which leaves out those not drawn. One coin
        // within 120 units is enough, since they need not all start at one point.
        float nearest = coins.Pool.ToArray().Where(c => c!.LocalScale.X > 0f).Min(c => Vector2.Distance(new Vector2(c!.Position.X, c.Position.Y), amount));
        Assert.True(nearest < 120f, "the coins set off " + nearest + " from the amount");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WonLevel_BurstsRoundTheCrown_UnlessMotionIsReduced(bool reduceMotion)
    {
        game.Begin(3, []);
        PlayedGame.User.ReduceMotion.Value = reduceMotion;
        LevelBurst burst = ScreenEffects.Current.Burst;
        game.Advance(LevelBurst.Seconds + 0.1);
        Assert.False(burst.IsPlaying);

        // Looped over a copy, since a block at zero hit points may leave the collection meanwhile.
        foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToArray())
        {
            obstacle.Hp.Value = 0;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        game.Host.Step();

        Assert.Equal(!reduceMotion, burst.IsPlaying);
        Assert.Equal(reduceMotion ? 0 : LevelBurst.RingDots + LevelBurst.Confetti, burst.Showing);
        game.Click(PlayedGame.SettleWindow, "BtnContinue");
        game.Advance(LevelBurst.Seconds);
        Assert.Equal(0, burst.Showing);
    }
}
