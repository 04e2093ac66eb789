/*
 * Drives one running game through the fixture, presses buttons in its main and settle windows, and
 * checks the labels, saved lists and game state that follow. The tests that play a level start
 * with Begin, which sets level, balls and money over whatever an earlier test left in the shared
 * game. Nothing moves on by itself: frames pass when a test steps the host, advances a time or
 * runs until a condition holds. LoseLevelFour brings two of the tests to the same lost level, and
 * they differ in what follows: a press on the button or a wait.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Carom.Platform.Simulated.Ads;
using GamePlay.Game.Ads;
using GamePlay.Game.Controller;
using GamePlay.Game.Economy;
using GamePlay.Game.Obstacle;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The game booted from its real content and played headless, as a new player would.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class GamePlayTests(PlayedGame game)
{
    [Fact]
    public void FirstRun_FiveLevelOneBallsAndStartingMoney_MainWindowAfterTheLoadingWindow()
    {
        Assert.Equal([1, 1, 1, 1, 1], game.FirstRun.Balls);
        Assert.Equal([1, 1, 1, 1, 1], game.FirstRun.SavedBalls);
        Assert.Equal(3000f, game.FirstRun.Money);
        Assert.False(game.FirstRun.IsFirseOpen);
        Assert.True(game.MainOpenedAt >= 1.5f, "the main window opened at " + game.MainOpenedAt);
        Assert.Null(UIManager.Ins.Get<Window_Loading>());
    }

    [Fact]
    public void BuyingABall_From3000_Leaves2908AndTheNextCosts100()
    {
        game.Begin(3);
        // The ball's price depends on this count, so it is reset to get the first price, 92: 3000
        // - 92 = 2908.
        PlayedGame.User.GenBallTimes.Value = 0f;
        int before = PlayedGame.Ctrl.Balls.Count;

        game.Click(PlayedGame.MainWindow, "BtnAddBall");

        Assert.Equal(2908f, PlayedGame.User.GameMoney.Value);
        Assert.Equal(before + 1, PlayedGame.Ctrl.Balls.Count);
        // The saved list has to grow along with the balls in play, or the bought ball would be
        // missing from the saved level.
        Assert.Equal(before + 1, PlayedGame.User.LevelBall.Count);
        Assert.Equal("100", PlayedGame.TextAt(PlayedGame.MainWindow, "BtnAddBall/TextAddBall"));
        // 2908 / 1000 = 2.908, shown with one decimal.
        Assert.Equal("2.9k", PlayedGame.TextAt(PlayedGame.MainWindow, "Money/TxtMoney"));
        Assert.False(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideOne"));
    }

    [Fact]
    public void Playing_HitsEarnMoneyAndWearTheBlocksDown_OnScreen()
    {
        game.Begin(1);
        float total = PlayedGame.Context.CurLevelHpTotal.Value;
        string startLabel = PlayedGame.TextAt(PlayedGame.MainWindow, "Slider/TxtSlider");

        Assert.True(game.Host.RunUntil(() => PlayedGame.User.GameMoney.Value > 3000f, 1200), "no hit in 10 s");
        // The labels refresh once per frame, so one more frame is stepped before the slider's text
        // is read.
        game.Host.Step();

        float left = PlayedGame.Context.CurLevelLastHp.Value;
        Assert.True(PlayedGame.User.GameMoney.Value > 3000f, "money " + PlayedGame.User.GameMoney.Value);
        Assert.True(left < total, $"hit points {left} of {total}");
        // The level's remaining figure is kept apart from the blocks, and has to equal the sum of
        // their own hit points after hits.
        Assert.Equal(left, PlayedGame.Context.Obstacles.Sum(o => o.Hp.Value));
        Assert.NotEqual(startLabel, PlayedGame.TextAt(PlayedGame.MainWindow, "Slider/TxtSlider"));
        Assert.Equal("Level 1", PlayedGame.TextAt(PlayedGame.MainWindow, "TxtLevel"));
    }

    [Fact]
    public void WinningLevelOne_ShowsCompleted_AndLevelTwoStartsAfterTwoSecondsWith1020HitPoints()
    {
        game.Begin(1);
        // The loop runs over a copy, so a block that leaves the list at zero hit points cannot
        // break the enumeration.
        foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
        {
            obstacle.Hp.Value = 0;
        }

        // The window can be registered before its object exists, so the wait is for Go as well;
        // the texts are read from that object.
        game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30);
        View? settle = PlayedGame.SettleWindow;
        Assert.Equal("Level1 Completed", PlayedGame.TextAt(settle, "TxtSettle"));
        Assert.Equal("Goto Level1", PlayedGame.TextAt(settle, "TxtTip"));
        Assert.True(PlayedGame.ActiveAt(settle, "ImgHuangGuan"));

        // The checks stand on both sides of the two-second delay: still level 1 at 1.8 s, level 2
        // by 2.2 s.
        game.Advance(1.8);
        Assert.Equal(1, PlayedGame.User.GameLevel.Value);
        game.Advance(0.4);

        Assert.Null(PlayedGame.SettleWindow);
        Assert.Equal(2, PlayedGame.User.GameLevel.Value);
        Assert.Equal(1020f, PlayedGame.Context.CurLevelHpTotal.Value);
        Assert.Equal("Level 2", PlayedGame.TextAt(PlayedGame.MainWindow, "TxtLevel"));
    }

    [Fact]
    public void LosingLevelFour_TheButtonRestartsItWithTheSavedHitPoints()
    {
        List<int> saved = LoseLevelFour();
        View? settle = PlayedGame.SettleWindow;
        Assert.Equal("Level4 Failed", PlayedGame.TextAt(settle, "TxtSettle"));
        Assert.Equal("Restart Level4", PlayedGame.TextAt(settle, "TxtTip"));
        Assert.False(PlayedGame.ActiveAt(settle, "ImgHuangGuan"));

        game.Click(settle, "BtnContinue");

        Assert.Null(PlayedGame.SettleWindow);
        Assert.Equal(saved, PlayedGame.Context.Obstacles.Select(o => o.Hp.Value));
        // Runs past the two seconds after which an unpressed window goes on to level 5, to show
        // that the press has cancelled that move.
        game.Advance(2.5);
        Assert.Equal(4, PlayedGame.User.GameLevel.Value);
    }

    [Fact]
    public void LosingLevelFour_WithoutAPress_LevelFiveStartsAfterTwoSeconds()
    {
        LoseLevelFour();

        // Just over the two-second delay. Without a press even a lost level leads on to the next
        // one, not to a restart.
        game.Advance(2.1);

        Assert.Null(PlayedGame.SettleWindow);
        Assert.Equal(5, PlayedGame.User.GameLevel.Value);
        Assert.Equal((float)LevelHp.Total(5), PlayedGame.Context.CurLevelHpTotal.Value);
    }

    /// <summary>
    /// At level 5 the pair of 2s is not allowed and the single 1 has no partner, so nothing merges.
    /// At level 15 both pairs are there and the higher one goes: 1, 1, 2, 2 becomes 1, 1, 3.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 2, 2, 1 }, new[] { 2, 2, 1 }, false)]
    [InlineData(15, new[] { 1, 1, 2, 2 }, new[] { 1, 1, 3 }, true)]
    public void MergeButton_MergesTheHighestPairTheLevelAllows(int level, int[] balls, int[] after, bool charged)
    {
        game.Begin(level, balls, money: 5000);
        // Read before the tap, because the price depends on the number of merges. The cast drops
        // the fraction, as whole money is charged.
        float price = (int)Prices.Merge(PlayedGame.User.MergeTimes.Value);

        // With no pair the level allows, the button is hidden and a tap where it stands does nothing.
        Assert.Equal(charged, PlayedGame.ActiveAt(PlayedGame.MainWindow, "BtnMerge"));
        Assert.Equal(charged ? 1 : 0, game.Tap(PlayedGame.MainWindow, "BtnMerge"));

        // Both sides are sorted, so the test does not depend on where the merged ball lands in the
        // list.
        Assert.Equal(after.Order(), PlayedGame.Ctrl.Balls.Select(b => b.BallLevel).Order());
        Assert.Equal(after.Order(), PlayedGame.User.LevelBall.Order());
        Assert.Equal(charged ? 5000f - price : 5000f, PlayedGame.User.GameMoney.Value);
    }

    [Fact]
    public void ShortOfMoney_TheIncomeButtonPlaysARewardedVideo_AndTheRewardRunsTheFrameAfter()
    {
        // 10 is less than the upgrade costs, which puts the lock on the button and makes a press
        // play the video instead of buying.
        game.Begin(6, money: 10);
        Assert.True(game.Host.RunUntil(() => AdsMgr.Instance?.CurrentAd?.VideoReady == true, 1200), "no rewarded video loaded");
        float times = PlayedGame.User.MoneyUpgradeTimes.Value;
        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "BtnMoney/Lock"));

        game.Click(PlayedGame.MainWindow, "BtnMoney");

        AdPresentation advert = MediationSdk.Instance.CurrentAdvert ?? throw new InvalidOperationException("no advert on screen");
        // Taken once the advert is up, as the base for showing that the upgrade is not also paid
        // for with money.
        float money = PlayedGame.User.GameMoney.Value;
        Assert.True(game.Host.RunUntil(() => AdsMgr.Instance!.HasPendingReward, 300), "the reward was not reported");
        // The reward is reported but still pending here; it is applied in the next frame, which
        // the test steps by hand.
        Assert.Equal(times, PlayedGame.User.MoneyUpgradeTimes.Value);

        game.Host.Step();

        Assert.Equal(times + 1f, PlayedGame.User.MoneyUpgradeTimes.Value);
        // Not an exact comparison, since hits may earn money while the frames run.
        Assert.True(PlayedGame.User.GameMoney.Value >= money, "the reward took money");
        // Closes the advert once it allows it, so that it does not stay on screen for the tests
        // that share this game.
        game.Host.RunUntil(() => advert.CanClose, 300);
        Assert.True(advert.Close());
    }

    [Fact]
    public void ShowToast_ThroughTheGamesWindows_PutsTheMessageOnScreen()
    {
        const string message = "Level 9 could not be loaded; playing another layout.";

        GameWindows.Current.ShowToast(message);

        // The toast and its object may take some frames to appear. Until then the null-conditional
        // chain gives null, which counts as not shown yet.
        Assert.True(
            game.Host.RunUntil(() => UIManager.Ins.Get<ToastContent>()?.Go?.GetComponentsInChildren<Text>().Any(t => t.Value == message) == true, 60),
            "no toast shows the message");
    }

    /// <summary>
    /// Loses level 4 by running out its clock and returns the hit points saved at its start, for
    /// comparison after a restart.
    /// </summary>
    private List<int> LoseLevelFour()
    {
        game.Begin(4);
        // A copy, so later changes to the saved list cannot alter the expected values.
        List<int> saved = [.. PlayedGame.User.LevelObstacles];
        // Damages one block for certain, so that the live hit points differ from the saved ones.
        // Otherwise a restart that restored nothing could pass.
        PlayedGame.Context.Obstacles[0].Hp.Value -= 7;
        game.Advance(1);
        Assert.NotEqual(saved, PlayedGame.Context.Obstacles.Select(o => o.Hp.Value));
        // Leaves less than a frame on the clock, so the level ends as lost almost at once.
        PlayedGame.Context.TimeDown.Value = 0.001f;
        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        return saved;
    }
}
