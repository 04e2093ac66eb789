/*
 * Drives the ads facade against a simulated ad SDK on a host whose clock and frames the test moves
 * by hand. Each test builds an AdsFixture, starts analytics first where it reads events, starts
 * the facade, then advances time until ads have loaded or a timer has run out. Results are read
 * from the SDK's current advert, its unit and banner state, and the recorded analytics events. The
 * tests cover rewarded videos and their deferred callback, the interstitial throttle and the
 * banner.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Platform.Ads;
using Carom.Platform.Simulated.Analytics;
using GamePlay.Game.Ads;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ads;

public sealed class AdsMgrTests
{
    [Fact]
    public void ShowVideo_WithNoVideoLoaded_LogsNothing_ShowsNothing_AndNeverRewards()
    {
        // With a fill rate of 0 no load brings an advert, so VideoReady is still false after three
        // seconds.
        using var f = new AdsFixture(configure: s => s.FillRate = 0f);
        f.StartAnalytics();
        AdsMgr ads = f.StartAds();
        f.Host.Advance(3);
        Assert.False(ads.CurrentAd!.VideoReady);
        int rewards = 0;

        ads.ShowVideo(() => rewards++, string.Empty, default);
        f.Host.Advance(60);

        Assert.Equal(0, rewards);
        Assert.Null(f.Sdk.CurrentAdvert);
        Assert.Empty(f.Analytics.EventsNamed("adv_btn_click"));
        Assert.Empty(f.Analytics.EventsNamed("adv_show_success"));
        // The empty event lists alone would not rule out a display that went unlogged, so the
        // SDK's own count is checked too.
        Assert.Equal(0, f.Sdk.FindUnit(AdsFixture.RewardedUnit)!.DisplayCount);
    }

    [Fact]
    public void ShowVideo_WithAVideoReady_LogsTheClickWithTheLevel_ThenShowsIt()
    {
        using var f = new AdsFixture();
        f.StartAnalytics();
        AdsMgr ads = f.StartAds();
        f.Host.Advance(2);
        // Set after start-up, so the event has to read the level at the moment of the click.
        AdsFixture.Player.GameLevel.Value = 7;

        ads.ShowVideo(() => { }, "shop", default);

        AnalyticsRecord click = Assert.Single(f.Analytics.EventsNamed("adv_btn_click"));
        Assert.Equal([new("Position", "shop"), new("Level", "7"), new("new_player", "1")], click.Parameters);
        Assert.Equal(AdFormat.Rewarded, f.Sdk.CurrentAdvert!.Format);
        Assert.Equal("shop", f.Sdk.CurrentAdvert.Info.Placement);
    }

    [Theory]
    // Whether the SDK's frame driver updates before or after the facade within a frame.
    [InlineData(false)]
    [InlineData(true)]
    public void Reward_RunsOnTheFrameAfterTheSdkReportsIt_AndOnlyOnce(bool sdkUpdatesFirst)
    {
        using var f = new AdsFixture();
        f.StartAnalytics();
        if (sdkUpdatesFirst)
        {
            // Starting the SDK and stepping one frame before the facade exists puts the SDK's
            // frame driver first in the update order.
            f.Sdk.SetSdkKey(AdsFixture.Key);
            f.Sdk.InitializeSdk();
            f.Host.Step();
        }

        AdsMgr ads = f.StartAds();
        f.Host.Advance(2);
        AdsFixture.Player.GameLevel.Value = 4;
        int reportedFrame = -1;
        var rewardFrames = new List<int>();
        // Notes the frame of the SDK's own report, the reference for the one-frame delay checked
        // below.
        f.Sdk.Rewarded.OnAdReceivedRewardEvent += (unit, reward, info) => reportedFrame = Time.FrameCount;

        ads.ShowVideo(() => rewardFrames.Add(Time.FrameCount), "p1", default);
        Assert.True(f.RunUntil(() => reportedFrame > 0, 11));
        // RunUntil stops once the report is in: the reward must be stored by then but not yet run.
        Assert.Empty(rewardFrames);
        Assert.True(ads.HasPendingReward);
        f.Sdk.CurrentAdvert!.Close();
        f.Host.Advance(30);

        // One list comparison proves both the frame and the single run: a second call during the
        // 30 seconds would add another entry.
        Assert.Equal([reportedFrame + 1], rewardFrames);
        Assert.False(ads.HasPendingReward);
        AnalyticsRecord shown = Assert.Single(f.Analytics.EventsNamed("adv_show_success"));
        // The shown event carries the level less one, 4 giving "3", while the click event carries
        // the level itself, 7 giving "7".
        Assert.Equal([new("Position", "p1"), new("Level", "3"), new("new_player", "1")], shown.Parameters);
    }

    [Fact]
    public void SetRewardCb_TwiceBeforeTheNextFrame_RunsOnlyTheLater_AndAThrowingRewardRunsOnce()
    {
        using var f = new AdsFixture();
        AdsMgr ads = f.StartAds();
        var ran = new List<string>();

        ads.SetRewardCb(() => ran.Add("first"));
        ads.SetRewardCb(() =>
        {
            ran.Add("second");
            throw new InvalidOperationException("reward failed");
        });
        // Five frames give a callback that was not cleared before it threw the chance to run
        // again, which would add a second "second".
        f.Host.RunFrames(5);

        Assert.Equal(["second"], ran);
        Assert.Contains(f.Host.LoggedErrors, e => e.Contains("reward failed", StringComparison.Ordinal));
    }

    [Fact]
    public void ShowInterstitial_IsThrottledToOneRequestIn30Seconds_CountedFromCreation()
    {
        using var f = new AdsFixture(configure: s => s.FillRate = 1f);
        AdsMgr ads = f.StartAds();
        int shows = 0;
        // Closes each interstitial as soon as it is displayed, so that an open one cannot hold
        // back the next request in the plan.
        f.Sdk.Interstitial.OnAdDisplayedEvent += (unit, info) =>
        {
            shows++;
            f.Sdk.CurrentAdvert!.Close();
        };
        f.Host.Advance(2);
        Assert.True(f.Sdk.IsInterstitialReady(AdsFixture.InterstitialUnit));

        // (time of the request in seconds since creation, interstitials shown so far after it)
        var plan = new (double At, int Shows)[] { (2.1, 0), (29.9, 0), (30.1, 1), (59.9, 1), (120.2, 2) };
        foreach ((double at, int expected) in plan)
        {
            // The plan holds absolute times while Advance takes a duration, hence the subtraction.
            // The request at 30.1 s passes and restarts the wait, so 59.9 s is only 29.8 s later
            // and is refused; 120.2 s passes again.
            f.Host.Advance(at - AdsFixture.Now);
            ads.ShowInterstitial();
            f.Host.RunFrames(2);
            Assert.Equal(expected, shows);
        }
    }

    [Fact]
    public void ShowInterstitial_PassingTheThrottleWithNoneLoaded_StillRestartsThe30Seconds()
    {
        using var f = new AdsFixture(configure: s => s.FillRate = 0f);
        AdsMgr ads = f.StartAds();
        DateTime created = ads.LastInterstitialShowTime;
        int shows = 0;
        f.Sdk.Interstitial.OnAdDisplayedEvent += (unit, info) => shows++;

        f.Host.Advance(31);
        ads.ShowInterstitial();
        DateTime passed = ads.LastInterstitialShowTime;
        // 15 s after the request that passed, so this one is throttled if that request restarted
        // the wait even though nothing was shown.
        f.Host.Advance(15);
        ads.ShowInterstitial();
        f.Host.RunFrames(2);

        Assert.InRange((passed - created).TotalSeconds, 31, 31.1);
        // An unchanged time proves that a refused request does not push the wait further out.
        Assert.Equal(passed, ads.LastInterstitialShowTime);
        Assert.Equal(0, shows);
    }

    [Fact]
    public void StartUp_ShowsTheBanner_AfterTheFirstInitialisationCheck()
    {
        using var f = new AdsFixture();
        AdsMgr ads = f.StartAds();

        // The first check comes 5 s after the start: at 4.9 s the banner exists but is hidden, at
        // 5.1 s it is visible.
        f.Host.Advance(4.9);
        Assert.False(f.Sdk.FindBanner(AdsFixture.BannerUnit)!.IsVisible);
        f.Host.Advance(0.2);

        Assert.Same(ads, AdsMgr.Instance);
        Assert.True(ads.SceneObject.KeptAcrossScenes);
        Assert.IsType<MediationAds>(ads.CurrentAd);
        Assert.True(f.Sdk.FindBanner(AdsFixture.BannerUnit)!.IsVisible);
        ads.HideBanner();
        Assert.False(f.Sdk.FindBanner(AdsFixture.BannerUnit)!.IsVisible);
    }

    /// <summary>
    /// Start-up shows the banner at about 5 s, so 2 s presses before that and 6 s after it.
    /// </summary>
    [Theory]
    [InlineData(2.0)]
    [InlineData(6.0)]
    public void DisableBanner_BeforeOrAfterStartUpShowsIt_KeepsItHiddenForTheRun(double pressAt)
    {
        using var f = new AdsFixture();
        AdsMgr ads = f.StartAds();
        f.Host.Advance(pressAt);

        ads.DisableBanner();
        f.Host.Advance(6);
        // An explicit request must not bring the banner back once it is disabled.
        ads.ShowBanner();

        Assert.True(ads.IsBannerDisabled);
        // A banner that was not created at all counts as hidden.
        Assert.False(f.Sdk.FindBanner(AdsFixture.BannerUnit)?.IsVisible ?? false);
    }
}
