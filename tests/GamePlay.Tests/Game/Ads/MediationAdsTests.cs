/*
 * Tests the mediation provider below the ads facade: loading and retrying of both full-screen
 * formats, the repeated initialisation check, and the banner's set-up. The simulated SDK's
 * settings choose which loads, displays or initialisations fail, and time moves only when the test
 * advances the host. Most timings are measured as gaps between recorded moments or by checking
 * just before and just after a limit. Counts of log lines and SDK requests then show that no extra
 * attempt took place.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Platform.Simulated.Ads;
using GamePlay.Game.Ads;
using GamePlay.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace GamePlay.Tests.Game.Ads;

public sealed class MediationAdsTests
{
    // A frame is 1/60 s; a delay is measured from the frame of the failure to the frame of the next load.
    private const double FrameSlack = 0.05;

    /// <summary>
    /// Loads 1 to 5 fail and load 6 succeeds; after the video is closed load 7 fails and load 8
    /// succeeds. That makes eight loads, six failures and two successes, the numbers checked at the
    /// end.
    /// </summary>
    [Fact]
    public void RewardedLoad_FiveFailuresInARow_RetryAfter2_4_8_16_32Seconds_AndASuccessResetsTheDelay()
    {
        using var f = new AdsFixture(configure: s =>
        {
            s.LoadSeconds = 0f;
            s.LoadFailureRate = 1f;
        });
        var failures = new List<double>();
        var loads = new List<double>();
        f.Sdk.Rewarded.OnAdLoadFailedEvent += (unit, error) =>
        {
            failures.Add(AdsFixture.Now);
            // The load after the fifth failure succeeds, and so does the one after the sixth.
            if (failures.Count is 5 or 6)
            {
                // Takes effect at the retry, since the load that has just failed is already
                // decided.
                f.Sdk.Settings.LoadFailureRate = 0f;
            }
        };
        f.StartAds();
        AdUnitStatus? unit = null;
        int seen = 0;
        // Doubles as stop condition and recorder: it has to run frame by frame to stamp each new
        // load with its time. The unit is looked up until it is found.
        bool Watch()
        {
            unit ??= f.Sdk.FindUnit(AdsFixture.RewardedUnit);
            if (unit is not null && unit.LoadCount > seen)
            {
                seen = unit.LoadCount;
                loads.Add(AdsFixture.Now);
            }

            return unit?.State == AdUnitState.Ready;
        }

        Assert.True(f.RunUntil(Watch, 120));
        // Load i + 1 is the retry of failure i, because each of the first five loads fails.
        double[] delays = Enumerable.Range(0, 5).Select(i => loads[i + 1] - failures[i]).ToArray();
        Assert.Equal(5, failures.Count);
        Assert.All(delays.Zip(new[] { 2d, 4d, 8d, 16d, 32d }), d => Assert.InRange(d.First, d.Second - FrameSlack, d.Second + FrameSlack));

        // Watch the video to the end and close it: the next load fails, and retries after 2 s again.
        f.Sdk.Settings.LoadFailureRate = 1f;
        AdsMgr.Instance!.ShowVideo(() => { }, string.Empty, default);
        Assert.True(f.RunUntil(() => f.Sdk.CurrentAdvert?.CanClose == true, 20));
        Assert.True(f.Sdk.CurrentAdvert!.Close());
        // Watch stands first so that the eighth load is recorded before the list is counted.
        Assert.True(f.RunUntil(() => Watch() && loads.Count == 8, 10));

        Assert.Equal(6, failures.Count);
        // failures[5] is the sixth failure and loads[7] the eighth load. Without the reset by the
        // success in between, this gap would be 64 s.
        Assert.InRange(loads[7] - failures[5], 2 - FrameSlack, 2 + FrameSlack);
        Assert.Equal(8, f.LogCount("开始加载视频"));
        Assert.Equal(6, f.LogCount("RewardedAdLoadFailed\n"));
        Assert.Equal(2, f.LogCount("视频加载成功"));
    }

    /// <summary>
    /// The delay is 2 to the power of the failure count, so 5 gives 32 and 6 gives 64, where it
    /// stays: 40 failures must not overflow or grow further.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void RetryDelay_DoublesUpToSixtyFourSeconds(int failures, float seconds) => Assert.Equal(seconds, MediationAds.RetryDelay(failures));

    [Fact]
    public void InterstitialLoad_Failures_RetryWithTheSameBackOff()
    {
        using var f = new AdsFixture(configure: s =>
        {
            s.LoadSeconds = 0f;
            s.LoadFailureRate = 1f;
        });
        // Loads take no time here, so the gap between two failures is the retry delay itself and
        // the loads need no watching.
        var failures = new List<double>();
        f.Sdk.Interstitial.OnAdLoadFailedEvent += (unit, error) => failures.Add(AdsFixture.Now);
        f.StartAds();

        Assert.True(f.RunUntil(() => failures.Count == 4, 60));

        Assert.InRange(failures[1] - failures[0], 2 - FrameSlack, 2 + FrameSlack);
        Assert.InRange(failures[2] - failures[1], 4 - FrameSlack, 4 + FrameSlack);
        Assert.InRange(failures[3] - failures[2], 8 - FrameSlack, 8 + FrameSlack);
        Assert.Equal(4, f.LogCount("InterstitialLoadFailed\n"));
    }

    [Theory]
    // One chain (the provider alone): checks at 5, 10, ... s; the tenth, at 50 s, fails.
    [InlineData(false, 50d, 10)]
    // Two chains (the facade starts a second): they share the count, so it fails at 25 s and
    // the other chain ends at its next check; eleven initialise requests in all.
    [InlineData(true, 25d, 11)]
    public void Init_WhenTheSdkNeverInitialises_GivesUpAfterTenFailedChecks(bool withFacade, double failsAt, int initRequests)
    {
        using var f = new AdsFixture(configure: s => s.SdkKey = "not a valid key");
        if (withFacade)
        {
            f.StartAds();
        }
        else
        {
            // Creating the provider already starts a chain of checks, so no call to Init is needed
            // here.
            _ = new MediationAds();
        }

        // Stops 0.2 s short of the limit, then goes 0.2 s past it, to pin the moment at which
        // checking is given up.
        f.Host.Advance(failsAt - 0.2);
        Assert.Equal(0, f.LogCount(MediationAds.InitFailedMessage));
        f.Host.Advance(0.4);
        Assert.Equal(1, f.LogCount(MediationAds.InitFailedMessage));
        f.Host.Advance(100);

        // One chain asks at 0, 5, ... 45 s, ten times. Two chains ask twice at each of 0 to 20 s,
        // and the one still running asks once more at 25 s.
        Assert.Equal(initRequests, f.Sdk.InitializeRequests);
        // Each chain logs the message when it ends, so two chains leave two lines.
        Assert.Equal(withFacade ? 2 : 1, f.LogCount(MediationAds.InitFailedMessage));
        Assert.False(f.Sdk.IsInitialized);
    }

    [Fact]
    public void Init_ResultOfACheckPastTheLimit_FailsWithTheMessage_EarlierOnesSucceedAfterFiveSeconds()
    {
        using var f = new AdsFixture(configure: s => s.SdkKey = string.Empty);
        var ads = new MediationAds();
        // Sets this check slightly apart from the chain begun by the constructor, so the 5 s are
        // measured from this call.
        f.Host.Advance(0.1);
        IAsyncResult early = ads.Init();
        f.Host.Advance(4.95);
        Assert.False(early.IsDone);
        f.Host.Advance(0.1);
        Assert.True(early.IsDone);
        // Completion without an exception means that the check has run its time, not that the SDK
        // is up: the later check below still fails.
        Assert.Null(early.Exception);

        // Now about 45 s in. The two chains share one failure count, so the limit of ten has been
        // passed and a new check has to fail.
        f.Host.Advance(40);
        IAsyncResult last = ads.Init();
        f.Host.Advance(6);

        Assert.True(last.IsDone);
        // The failure is carried by the result and is not thrown at the caller.
        Assert.IsType<InvalidOperationException>(last.Exception);
        Assert.Equal("初始化失败", last.Exception!.Message);
    }

    [Fact]
    public void Init_WhenTheSdkInitialises_StopsChecking_LoadsBothFormats_AndCreatesTheGreyBottomBanner()
    {
        using var f = new AdsFixture();
        var ads = new MediationAds();
        IAsyncResult result = ads.Init();

        f.Host.Advance(5.1);

        Assert.True(ads.IsInitFinish);
        Assert.True(result.IsDone);
        Assert.Null(result.Exception);
        Assert.Equal(0, ads.InitTimes);
        Assert.True(ads.VideoReady);
        Assert.True(f.Sdk.IsInterstitialReady(AdsFixture.InterstitialUnit));
        BannerAd banner = f.Sdk.FindBanner(AdsFixture.BannerUnit)!;
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), banner.BackgroundColor);
        Assert.Equal("false", banner.ExtraParameters["adaptive_banner"]);
        Assert.False(banner.IsVisible);
        f.Host.Advance(30);
        // One request from the constructor and one from the explicit Init; the further 30 s add
        // none, so both chains have stopped.
        Assert.Equal(2, f.Sdk.InitializeRequests);
        Assert.Equal(ads.MediationSdkKey, f.Sdk.SdkKey);
    }

    [Fact]
    public void RewardedDisplayFailure_LoadsTheNextVideoAtOnce()
    {
        using var f = new AdsFixture(configure: s => s.DisplayFailureRate = 1f);
        var ads = new MediationAds();
        f.Host.Advance(2);
        Assert.True(ads.VideoReady);

        ads.ShowVideo(() => { }, "p", ("k", "v"));
        // 0.6 s is shorter than the smallest retry delay of 2 s, so a second load within it cannot
        // have come through the back-off.
        f.Host.Advance(0.6);

        Assert.Equal(1, f.LogCount("OnRewardedAdFailedToDisplayEvent"));
        Assert.Equal(2, f.Sdk.FindUnit(AdsFixture.RewardedUnit)!.LoadCount);
        Assert.True(ads.VideoReady);
        Assert.Equal(("k", "v"), ads.Para);
    }
}
