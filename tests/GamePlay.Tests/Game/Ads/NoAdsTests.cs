/*
 * Follows the player's no-ads choice across a restart: banner and interstitials must stay off with
 * it and work without it, while rewarded videos show in both cases. Each step first waits past the
 * timer that could hide the ad for another reason.
 */
using Carom.Engine.Platform.Ads;
using GamePlay.Game.Ads;
using GamePlay.Game.Controls;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ads;

public sealed class NoAdsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoAds_ChosenBeforeARestart_KeepsBannerAndInterstitialsOff_ButVideosStay(bool noAds)
    {
        using var f = new AdsFixture();
        Assert.False(GameSettings.Current.NoAds.Value);
        GameSettings.Current.NoAds.Value = noAds;

        // The choice is made before the restart and read after it, so it has to survive in the
        // stored preferences.
        f.Restart();
        AdsMgr ads = f.StartAds();
        // Past the 5 s check at which start-up would show the banner.
        f.Host.Advance(6);

        Assert.Equal(noAds, GameSettings.Current.NoAds.Value);
        Assert.Equal(noAds, ads.IsBannerDisabled);
        Assert.Equal(!noAds, f.Sdk.FindBanner(AdsFixture.BannerUnit)?.IsVisible ?? false);

        // Past the throttle with one loaded: an interstitial only without the choice.
        f.Host.Advance(30);
        Assert.True(f.Sdk.IsInterstitialReady(AdsFixture.InterstitialUnit));
        ads.ShowInterstitial();
        f.Host.RunFrames(2);
        Assert.Equal(noAds ? null : AdFormat.Interstitial, f.Sdk.CurrentAdvert?.Format);
        // Closes the interstitial, if one was shown, so that the advert seen at the end can only
        // be the video.
        f.Sdk.CurrentAdvert?.Close();
        f.Host.Advance(3);

        // A video the player asks for shows either way.
        Assert.True(ads.CurrentAd!.VideoReady);
        ads.ShowVideo(() => { }, string.Empty, default);
        Assert.Equal(AdFormat.Rewarded, f.Sdk.CurrentAdvert?.Format);
    }
}
