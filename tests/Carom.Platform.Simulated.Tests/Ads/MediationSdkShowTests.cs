/*
 * Covers full-screen adverts: when each format may be closed, when revenue and reward are
 * reported, and how a refused or failed show ends. Tests start from Loaded and then drive the
 * SDK's current advert directly. The journal holds the SDK's events and the recording presenter
 * holds the show and hide requests, so both sides can be checked.
 */
using Carom.Engine.Platform.Ads;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

public sealed class MediationSdkShowTests
{
    [Fact]
    public void RewardedVideo_ClosesAndPaysOnlyAfterItsCountdown_ThenIsHiddenAndUnloaded()
    {
        using var f = Loaded(s => s.RewardedSeconds = 10f);

        f.Sdk.ShowRewardedAd(SdkFixture.Rewarded, "shop", null);
        AdPresentation advert = f.Sdk.CurrentAdvert!;
        Assert.Same(advert, f.Presenter.Advert);
        Assert.Equal("shop", advert.Info.Placement);
        f.Host.Advance(4);
        Assert.Equal(["r.displayed", "r.revenue"], f.Journal);
        // 4 of the 10 seconds have passed. Until the countdown ends, Close returns false and
        // leaves the advert open, although revenue was already reported on display.
        Assert.Equal(6, advert.RemainingWholeSeconds);
        Assert.False(advert.CanClose);
        Assert.False(advert.Close());
        Assert.False(advert.IsClosed);

        f.Host.Advance(6.1);
        Assert.True(advert.IsCountdownOver);
        Assert.True(advert.CanClose);
        // Time beyond the countdown shows that the reward comes once and that the advert does not
        // close by itself.
        f.Host.Advance(5);
        Assert.Equal(["r.displayed", "r.revenue", "r.reward"], f.Journal);

        Assert.True(advert.Close());
        Assert.False(advert.Close());
        f.Host.RunFrames(2);

        Assert.Equal(["r.displayed", "r.revenue", "r.reward", "r.hidden"], f.Journal);
        Assert.Null(f.Sdk.CurrentAdvert);
        Assert.False(f.Sdk.IsRewardedAdReady(SdkFixture.Rewarded));
        // Showing uses up the loaded advert, so the next show needs a new load.
        Assert.Equal(AdUnitState.NotLoaded, f.Sdk.FindUnit(SdkFixture.Rewarded)!.State);
        Assert.Equal(["show-advert:Rewarded", "hide-advert:Rewarded"], f.Presenter.Calls);
    }

    [Fact]
    public void Interstitial_MayBeClosedAtOnce_AndNeverPays()
    {
        using var f = Loaded();

        f.Sdk.ShowInterstitial(SdkFixture.Interstitial);
        AdPresentation advert = f.Sdk.CurrentAdvert!;
        Assert.True(advert.CanClose);
        Assert.Equal(5, advert.RemainingWholeSeconds);
        f.Host.RunFrames(1);
        advert.Click();
        Assert.True(advert.Close());
        f.Host.Advance(10);

        Assert.Equal(["i.displayed", "i.revenue", "i.clicked", "i.hidden"], f.Journal);
        Assert.False(advert.RewardGranted);
    }

    [Fact]
    public void Show_WithNothingLoaded_OrWhileAnotherAdvertIsOnScreen_FailsToDisplay()
    {
        using var f = Loaded();

        f.Sdk.ShowRewardedAd(SdkFixture.Rewarded);
        f.Sdk.ShowInterstitial(SdkFixture.Interstitial);
        f.Host.RunFrames(1);
        // This unit's advert is already on screen and no longer ready. The result is AdNotReady,
        // not AlreadyShowing, so readiness is checked first.
        f.Sdk.ShowRewardedAd(SdkFixture.Rewarded);
        f.Host.RunFrames(1);

        Assert.Equal(["r.displayed", "r.revenue", "i.display-failed:AlreadyShowing", "r.display-failed:AdNotReady"], f.Journal);
        Assert.True(f.Sdk.IsInterstitialReady(SdkFixture.Interstitial));
        Assert.Equal(AdFormat.Rewarded, f.Sdk.CurrentAdvert!.Format);
    }

    [Fact]
    public void Show_WhenTheDisplayFails_ShowsNothingAndUnloadsTheAdvert()
    {
        using var f = Loaded(s => s.DisplayFailureRate = 1f);

        f.Sdk.ShowInterstitial(SdkFixture.Interstitial);
        f.Host.RunFrames(1);

        Assert.Equal(["i.display-failed:DisplayFailed"], f.Journal);
        Assert.Null(f.Sdk.CurrentAdvert);
        // The presenter is never asked to show a failed advert, yet the loaded advert is used up.
        Assert.Empty(f.Presenter.Calls);
        Assert.Equal(AdUnitState.NotLoaded, f.Sdk.FindUnit(SdkFixture.Interstitial)!.State);
    }

    /// <summary>
    /// Returns a fixture with both units loaded, which the caller disposes. The two loads overlap,
    /// so one wait covers both, and clearing the journal leaves only the test's own events.
    /// Settings made by configure apply to these loads too.
    /// </summary>
    private static SdkFixture Loaded(System.Action<AdsSettings>? configure = null)
    {
        var f = new SdkFixture(configure);
        f.Initialise();
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        f.Host.Advance(f.Sdk.Settings.LoadSeconds + 0.05);
        f.Journal.Clear();
        return f;
    }
}
