/*
 * Plays the shared game through simulated keys and clicks and checks what Escape, P, F11, Space
 * and the shop's controls do, in open play and with windows, dialogs or adverts on top. A test
 * begins a level, may use the Open and Show helpers to cover it, sends input and steps the host
 * before reading the result, because input is only taken in by a frame. The UI manager, the
 * adverts, the settings and the pause are static state shared with other tests, so Dispose must
 * clear whatever a test left behind, even a failed one.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Input;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Carom.Platform.Simulated.Ads;
using Carom.TestSupport;
using GamePlay.Game.Ads;
using GamePlay.Game.Controls;
using GamePlay.Game.Economy;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The game's keys, its pause and the shop's hold-to-repeat, played through the simulated keyboard and pointer.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class DesktopKeysTests(PlayedGame game) : IDisposable
{
    /// <summary>
    /// What covers the game when Escape is pressed. Arrange builds each case; Nothing falls to its
    /// default branch and leaves the level uncovered.
    /// </summary>
    public enum Over
    {
        Nothing,
        Settings,
        DialogOverSettings,
        RewardedVideoCountingDown,
        RewardedVideoDone,
        AwayEarnings,
        AwayEarningsOverSettings,
    }

    private InputSimulator Input => game.Host.Backend.Input;

    [Theory]
    [InlineData(Over.Nothing, EscapeResult.OpenedSettings)]
    [InlineData(Over.Settings, EscapeResult.ClosedSettings)]
    [InlineData(Over.DialogOverSettings, EscapeResult.ClosedDialog)]
    [InlineData(Over.RewardedVideoCountingDown, EscapeResult.AdvertNotClosable)]
    [InlineData(Over.RewardedVideoDone, EscapeResult.ClosedAdvert)]
    [InlineData(Over.AwayEarnings, EscapeResult.CollectedAway)]
    [InlineData(Over.AwayEarningsOverSettings, EscapeResult.CollectedAway)]
    public void Escape_ClosesTheTopWindowOrOpensTheSettings(Over over, EscapeResult expected)
    {
        game.Begin(2, money: 1000L);
        // Only this case has the settings open before Escape. The check at the end compares with
        // this value, so it holds in both directions: open settings stay open and closed ones stay
        // closed.
        bool settingsBefore = over == Over.AwayEarningsOverSettings;
        AdPresentation? advert = Arrange(over);

        Press(KeyCode.Escape);
        game.Host.RunFrames(3);

        bool settingsOpen = UIManager.Ins.Get<Window_Setting>() is not null;
        bool dialogOpen = UIManager.Ins.OpenedViews.OfType<AlertDialogView>().Any();
        switch (expected)
        {
            case EscapeResult.OpenedSettings:
                Assert.True(settingsOpen);
                break;
            case EscapeResult.ClosedSettings:
                Assert.False(settingsOpen);
                break;
            case EscapeResult.ClosedDialog:
                Assert.False(dialogOpen);
                // One Escape may close one layer only, so the settings beneath must survive it.
                Assert.True(settingsOpen, "the settings under the dialog closed too");
                break;
            case EscapeResult.AdvertNotClosable:
                // The same advert must still be showing and unclosed: during its countdown Escape
                // is swallowed, neither closing it nor reaching the game.
                Assert.Same(advert, MediationSdk.Instance.CurrentAdvert);
                Assert.False(advert!.IsClosed);
                Assert.False(settingsOpen, "Escape went through the advert to the game");
                break;
            case EscapeResult.ClosedAdvert:
                Assert.True(advert!.IsClosed);
                Assert.Null(MediationSdk.Instance.CurrentAdvert);
                Assert.False(settingsOpen, "one Escape closed the advert and opened the settings");
                break;
            case EscapeResult.CollectedAway:
                Assert.Null(UIManager.Ins.Get<Window_Away>());
                // Escape pays as the collect button does: the 1000 coins from the start plus the
                // 1234 that OpenAway offers.
                Assert.Equal(2234L, PlayedGame.User.GameMoney.Value);
                Assert.True(settingsOpen == settingsBefore, "Escape on the away window opened or closed the settings");
                break;
        }
    }

    [Fact]
    public void PauseKey_StopsTheCountdownAndTheBalls_AndPlayingOnResumesWhereItStood()
    {
        game.Begin(3);
        game.Advance(0.5);
        GameContextView view = new();

        Press(KeyCode.P);
        // Read after Press has stepped two frames, so the pause has already taken hold and the
        // values must now stay exactly equal.
        float stood = view.TimeDown;
        Vector3[] balls = view.BallPositions();
        game.Advance(3);

        Assert.Equal(stood, view.TimeDown);
        Assert.Equal(balls, view.BallPositions());
        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "Paused"));
        Assert.Equal("Press P to play on", PlayedGame.TextAt(PlayedGame.MainWindow, "Paused/Hint"));

        Press(KeyCode.P);
        // Press steps two frames before this clock is read, and the countdown may already run in
        // them. Hence the allowance of 2/60 s: after about 2 s of play the countdown may have
        // dropped by 2 to 2.033 s.
        double from = Carom.Engine.Loop.Time.GameTimeAsDouble;
        game.Advance(2);
        double played = Carom.Engine.Loop.Time.GameTimeAsDouble - from;

        Assert.False(PlayedGame.ActiveAt(PlayedGame.MainWindow, "Paused"));
        Assert.False(PlayedGame.Context.Pause.IsPaused.Value);

        // The frame that took the pause back counts, and only the frames after it.
        Assert.InRange(stood - view.TimeDown, played, played + (2f / 60f));
        Assert.NotEqual(balls, view.BallPositions());
    }

    [Theory]
    [InlineData("settings", true)]
    [InlineData("dialog", true)]
    [InlineData("advert", true)]
    [InlineData("away earnings", true)]
    [InlineData("background", true)]
    [InlineData("background, setting off", false)]
    public void Countdown_StandsStill_WhileSomethingCoversTheGameOrTheWindowIsInTheBackground(string what, bool pauses)
    {
        game.Begin(3);
        // The setting outlives the test, so its value is kept here and put back in the finally
        // block.
        bool setting = GameSettings.Current.PauseInBackground.Value;
        try
        {
            switch (what)
            {
                case "settings":
                    OpenSettings();
                    break;
                case "dialog":
                    OpenDialog();
                    break;
                case "advert":
                    ShowRewardedVideo();
                    break;
                case "away earnings":
                    OpenAway();
                    break;
                default:
                    // Both background cases land here; the word "off" in the case's name decides
                    // whether the setting is on.
                    GameSettings.Current.PauseInBackground.Value = !what.Contains("off", StringComparison.Ordinal);
                    game.Host.Backend.HasFocus = false;
                    break;
            }

            // One frame lets the pause take effect before the countdown is noted; otherwise that
            // frame could count as movement.
            game.Host.Step();
            float stood = new GameContextView().TimeDown;
            game.Advance(2);

            Assert.Equal(pauses, PlayedGame.Context.Pause.IsPaused.Value);
            // Checks both ways: when a pause is expected the countdown must not have moved, and
            // with the setting off it must have run on during the 2 seconds.
            Assert.Equal(pauses, stood == new GameContextView().TimeDown);
            Assert.Equal(pauses, PlayedGame.ActiveAt(PlayedGame.MainWindow, "Paused"));
        }
        finally
        {
            if (UIManager.Ins.Get<Window_Away>() is { } away)
            {
                UIManager.Ins.Close(away);
            }

            // Focus and setting are restored even when an assertion throws, or later tests would
            // start in a paused game.
            game.Host.Backend.HasFocus = true;
            GameSettings.Current.PauseInBackground.Value = setting;
        }
    }

    [Fact]
    public void F11_SwitchesFullScreenOnAndOff()
    {
        game.Begin(2);
        try
        {
            Press(KeyCode.F11);
            Assert.True(Carom.Engine.Platform.Screen.FullScreen);
            Press(KeyCode.F11);
            Assert.False(Carom.Engine.Platform.Screen.FullScreen);
        }
        finally
        {
            // Full screen is static state, so a failure between the two presses must not leave it
            // on.
            Carom.Engine.Platform.Screen.FullScreen = false;
        }
    }

    [Theory]
    [InlineData(false, GamePlay.Game.State.GameContext.BoostedBallSpeed)]
    [InlineData(true, GamePlay.Game.State.GameContext.NormalBallSpeed)]
    public void HoldingSpace_SpeedsTheBallsUp_UnlessAWindowCoversTheGame(bool settingsOpen, int heldSpeed)
    {
        game.Begin(3);
        if (settingsOpen)
        {
            OpenSettings();
        }

        // The key stays down across the whole advance, since the boost lasts only while Space is
        // held. With the settings open the same hold must leave the speed normal.
        Input.PressKey(KeyCode.Space);
        game.Advance(1);
        Assert.Equal(heldSpeed, PlayedGame.Context.BallSpeed.Value);

        Input.ReleaseKey(KeyCode.Space);
        game.Advance(1);
        Assert.Equal(GamePlay.Game.State.GameContext.NormalBallSpeed, PlayedGame.Context.BallSpeed.Value);
    }

    [Fact]
    public void HoldingAShopKey_RepeatsThePurchaseWhileTheMoneyLasts_ThenStopsWithoutAskingForAVideo()
    {
        game.Begin(3);
        float times = PlayedGame.User.GenBallTimes.Value;
        // The price depends on how many were bought before, so the next three are added one by
        // one. Half of the fourth is put on top: with prices of 10, 12, 14 and 16 the purse would
        // hold 44, and after three purchases the 8 left would not pay for a fourth.
        float three = Prices.Of(ShopItem.Ball, times) + Prices.Of(ShopItem.Ball, times + 1) + Prices.Of(ShopItem.Ball, times + 2);
        PlayedGame.User.GameMoney.Value = (long)(three + (Prices.Of(ShopItem.Ball, times + 3) / 2f));
        int balls = PlayedGame.Ctrl.Balls.Count;

        Input.PressKey(KeyCode.Alpha1);
        // The hold goes on after the third purchase, so it is the money and not the release that
        // ends the buying.
        game.Advance(3);
        Input.ReleaseKey(KeyCode.Alpha1);
        game.Host.Step();

        Assert.Equal(balls + 3, PlayedGame.Ctrl.Balls.Count);
        Assert.Equal(times + 3, PlayedGame.User.GenBallTimes.Value);
        // A purchase the player cannot afford may offer a video instead; a repeat from a held key
        // must not.
        Assert.Null(MediationSdk.Instance.CurrentAdvert);
    }

    [Fact]
    public void HoldingAShopButton_RepeatsFourTimesASecond_AndItsReleaseBuysNoMore()
    {
        // Enough money that price never limits the repeats, so the count depends on time alone.
        game.Begin(3, money: 1_000_000_000);
        float times = PlayedGame.User.DamageUpgradeTimes.Value;
        CustomButton button = PlayedGame.MainWindow!.Go!.Transform.Find("BtnPower")!.SceneObject.GetComponent<CustomButton>()!;
        // The pointer is moved and a frame stepped before the press, so that the press lands on a
        // button already under the pointer.
        SimulatedPointer.PointAt(game.Host, Canvas.RootCanvasOf(button.Transform)!, button.RectTransform.WorldRect.Center);
        game.Host.Step();

        Input.PressButton();
        // Ends between the fifth repeat at 1.4 s and the sixth, due at 1.65 s, so a frame more or
        // less does not change the count.
        game.Advance(1.45);
        Input.ReleaseButton();
        game.Host.RunFrames(3);

        // Repeats at 0.4, 0.65, 0.9, 1.15 and 1.4 s; the click that ends the hold buys nothing.
        Assert.Equal(times + 5, PlayedGame.User.DamageUpgradeTimes.Value);

        // A tap still buys once.
        Input.PressButton();
        game.Host.Step();
        Input.ReleaseButton();
        game.Host.RunFrames(2);
        Assert.Equal(times + 6, PlayedGame.User.DamageUpgradeTimes.Value);
    }

    [Fact]
    public void ShortOfMoneyWithNoVideoLoaded_TheShopSaysSoInAToast()
    {
        game.Begin(3, money: 0);
        // Shows and closes one video only to use up the loaded one, which leaves a short time with
        // none ready.
        AdPresentation advert = ShowRewardedVideo();
        Assert.True(game.Host.RunUntil(() => advert.CanClose, 2400), "the video never became closable");
        Assert.True(advert.Close());
        game.Host.Step();

        // Just closed, the next video is still loading.
        Assert.False(AdsMgr.Instance!.CurrentAd!.VideoReady);
        // With no money and no video, the key can neither buy nor offer an advert, so the toast is
        // the one answer left.
        Press(KeyCode.Alpha3);

        // The toast opens asynchronously. Until its view and scene object exist the chain yields
        // null, which the comparison with true counts as not yet.
        Assert.True(
            game.Host.RunUntil(() => UIManager.Ins.Get<ToastContent>()?.Go?.GetComponentsInChildren<Text>().Any(t => t.Value == ShopActions.NoVideoText) == true, 60),
            "no toast says that no video is ready");
        Assert.Null(MediationSdk.Instance.CurrentAdvert);
    }

    public void Dispose()
    {
        // Input is reset before any frame runs, so a key left down by a failed test does not act
        // during the clean-up.
        Input.Reset();
        // The list is copied first, because closing a dialog can change the collection being
        // walked.
        foreach (AlertDialogView dialog in UIManager.Ins.OpenedViews.OfType<AlertDialogView>().ToList())
        {
            UIManager.Ins.Close(dialog);
        }

        MediationSdk.Instance.CurrentAdvert?.Close();
        // An advert refuses to close during its countdown, so closing is tried again as frames
        // pass until it succeeds or no advert is left.
        game.Host.RunUntil(() => MediationSdk.Instance.CurrentAdvert is null || MediationSdk.Instance.CurrentAdvert.Close(), 2400);
        UIManager.Ins.Close<Window_Setting>();
        UIManager.Ins.Close<Window_Away>();
        // The call is a toggle: without this check it would pause a game that the player had not
        // paused.
        if (PlayedGame.Context.Pause.Has(PauseReason.Player))
        {
            PlayedGame.Context.Pause.TogglePlayer();
        }

        game.Host.RunFrames(2);
    }

    /// <summary>
    /// Returns the advert for the two video cases, so the test can check that very advert after
    /// Escape, and null for the rest.
    /// </summary>
    private AdPresentation? Arrange(Over over)
    {
        switch (over)
        {
            case Over.Settings:
                OpenSettings();
                return null;
            case Over.DialogOverSettings:
                OpenSettings();
                OpenDialog();
                return null;
            case Over.RewardedVideoCountingDown:
                return ShowRewardedVideo();
            case Over.RewardedVideoDone:
                AdPresentation advert = ShowRewardedVideo();
                // Runs the countdown out; this is the only difference from the case before, where
                // Escape must be refused.
                Assert.True(game.Host.RunUntil(() => advert.CanClose, 2400), "the video never became closable");
                return advert;
            case Over.AwayEarningsOverSettings:
                // The settings open by a click on the main window, so they come before the away
                // window is laid over it.
                OpenSettings();
                OpenAway();
                return null;
            case Over.AwayEarnings:
                OpenAway();
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// A full tap: one frame sees the key down and another sees it up, so a second Press of the
    /// same key counts as a new one, as the pause and full-screen tests need.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.PressKey(key);
        game.Host.Step();
        Input.ReleaseKey(key);
        game.Host.Step();
    }

    private void OpenSettings()
    {
        game.Click(PlayedGame.MainWindow, "BtnSetting");
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Setting>() is { Go: not null }, 60), "the settings did not open");
    }

    private void OpenAway()
    {
        UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(1234L));
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 30), "no away window");
    }

    private void OpenDialog()
    {
        // The result is not awaited, since the dialog has to stay open for the test; the wait
        // below watches for its view instead.
        _ = AlertDialog.ShowMessage("Sure?", "Test", "Yes", null, "No", false, null);
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.OpenedViews.OfType<AlertDialogView>().Any(v => v.Go is not null), 60), "the dialog did not open");
    }

    private AdPresentation ShowRewardedVideo()
    {
        Assert.True(game.Host.RunUntil(() => AdsMgr.Instance?.CurrentAd?.VideoReady == true, 2400), "no rewarded video loaded");
        // The reward callback is empty, so a finished video pays nothing. The advert is read with
        // no frame in between, so it must be on screen as soon as this call returns, or the helper
        // throws.
        AdsMgr.Instance!.ShowVideo(() => { }, string.Empty, default);
        return MediationSdk.Instance.CurrentAdvert ?? throw new InvalidOperationException("no advert on screen");
    }

    /// <summary>What the tests read of the game's shared state.</summary>
    private sealed class GameContextView
    {
        /// <summary>
        /// Looks up the current context at each read, so one view can serve before and after play
        /// moves on.
        /// </summary>
        public float TimeDown => PlayedGame.Context.TimeDown.Value;

        /// <summary>
        /// Makes a new array on each call, so positions taken earlier stay as they were while the
        /// balls move.
        /// </summary>
        public Vector3[] BallPositions() => [.. PlayedGame.Ctrl.Balls.Select(b => b.Transform.Position)];
    }
}
