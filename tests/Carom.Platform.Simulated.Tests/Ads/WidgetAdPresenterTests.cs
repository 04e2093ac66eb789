/*
 * Tests the adverts, banner and debugger as widgets, by reading their labels and clicking their
 * buttons through the simulated pointer. The fixtures are made with widgets on, and each view is
 * reached through f.Widgets once something has been shown. Frames run between a show and the first
 * read so that the view displays the current state. The journal then tells whether clicks on the
 * adverts reached the SDK as events.
 */
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

public sealed class WidgetAdPresenterTests
{
    [Fact]
    public void RewardedAdvert_ShowsTheSampleAdWithItsCountdown_AndItsCloseButtonWorksOnlyAfterIt()
    {
        using SdkFixture f = Loaded();

        f.Sdk.ShowRewardedAd(SdkFixture.Rewarded, "shop");
        f.Host.RunFrames(2);
        SampleAdvertView view = f.Widgets.AdvertView!;
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Equal("SAMPLE AD", view.Title!.Value);
        Assert.StartsWith("Rewarded video", view.Kind!.Value, System.StringComparison.Ordinal);
        Assert.Equal("Reward in 10 s", view.Countdown!.Value);
        Assert.False(view.CloseButton!.Interactable);

        // The click lands on a button that is not interactable, so the advert must still be open
        // afterwards.
        f.Click(view.CloseButton.TargetGraphic!);
        f.Host.Advance(4);
        Assert.False(f.Sdk.CurrentAdvert!.IsClosed);
        Assert.Equal("Reward in 6 s", view.Countdown.Value);
        Assert.Equal("6 s", view.CloseLabel!.Value);
        // The bar fills with elapsed time: 4 of 10 seconds is 0.4, and the range leaves room for
        // the frames spent before the wait.
        Assert.InRange(view.CountdownBar!.FillAmount, 0.39f, 0.45f);

        // This takes the total past 10 s, when the countdown text, the button and its caption all
        // change.
        f.Host.Advance(6.1);
        Assert.Equal("Reward earned", view.Countdown.Value);
        Assert.True(view.CloseButton.Interactable);
        Assert.Equal("Close", view.CloseLabel.Value);
        f.Click(view.CloseButton.TargetGraphic!);
        f.Host.RunFrames(2);

        Assert.Null(f.Sdk.CurrentAdvert);
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Equal(["r.displayed", "r.revenue", "r.reward", "r.hidden"], f.Journal);
    }

    [Fact]
    public void Interstitial_CloseButtonWorksAtOnce_AndLearnMoreIsAClick()
    {
        using SdkFixture f = Loaded();

        f.Sdk.ShowInterstitial(SdkFixture.Interstitial);
        f.Host.RunFrames(2);
        SampleAdvertView view = f.Widgets.AdvertView!;
        Assert.True(view.CloseButton!.Interactable);
        Assert.Equal("Ad ends in 5 s", view.Countdown!.Value);
        // Learn more reports a click and leaves the advert open, so it has to come before the
        // close button.
        f.Click(view.LearnMoreButton!.TargetGraphic!);
        f.Click(view.CloseButton.TargetGraphic!);
        f.Host.RunFrames(2);

        Assert.Equal(["i.displayed", "i.revenue", "i.clicked", "i.hidden"], f.Journal);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The plain strip is 150 high. The adaptive one scales a 320 by 50 shape to a width of 1080:
    /// 1080 * 50 / 320 = 168.75.
    /// </summary>
    [Theory]
    [InlineData("false", 150f)]
    [InlineData("true", 1080f * 50f / 320f)]
    public void Banner_IsAStripAtTheBottomInItsBackgroundColour(string adaptive, float height)
    {
        using var f = new SdkFixture(widgets: true);
        f.Initialise();
        f.Sdk.CreateBanner(SdkFixture.Banner, BannerPosition.BottomCenter);
        f.Sdk.SetBannerExtraParameter(SdkFixture.Banner, "adaptive_banner", adaptive);
        f.Sdk.SetBannerBackgroundColor(SdkFixture.Banner, new Color(0.5f, 0.5f, 0.5f, 1f));

        f.Sdk.ShowBanner(SdkFixture.Banner);
        f.Host.RunFrames(2);
        Image strip = f.Widgets.BannerView!.Strip!;
        // The strip's rectangle depends on its root canvas, so the canvas size is brought up to
        // date before measuring.
        Canvas.RootCanvasOf(strip.Transform)!.UpdateSize();
        Rect rect = strip.RectTransform.WorldRect;

        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), strip.Color);
        // The last argument is a number of decimal places, which lets small float errors pass.
        Assert.Equal(0f, rect.Y, 3);
        Assert.Equal(height, rect.Height, 2);
        Assert.Equal(Canvas.RootCanvasOf(strip.Transform)!.RectTransform.WorldRect.Center.X, rect.Center.X, 2);
        Assert.Contains("SAMPLE BANNER", f.Widgets.BannerView.Label!.Value, System.StringComparison.Ordinal);
        f.Sdk.HideBanner(SdkFixture.Banner);
        // Hiding takes effect within the call; no frame is run in between.
        Assert.False(f.Widgets.BannerView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Debugger_ListsTheUnits_AndItsCloseButtonClosesIt()
    {
        using SdkFixture f = Loaded();

        f.Sdk.Debugger.Show();
        f.Host.RunFrames(2);
        MediationDebuggerView view = f.Widgets.DebuggerView!;
        Assert.Contains(SdkFixture.Rewarded + "  Ready", view.Lines!.Value, System.StringComparison.Ordinal);
        f.Click(view.CloseButton!.TargetGraphic!);

        Assert.False(f.Sdk.Debugger.IsShowing);
        Assert.False(view.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Prepares a widget fixture with both full-screen units loaded and an empty journal. One wait
    /// covers both loads because they overlap. The caller disposes the fixture.
    /// </summary>
    private static SdkFixture Loaded()
    {
        var f = new SdkFixture(widgets: true);
        f.Initialise();
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        f.Host.Advance(f.Sdk.Settings.LoadSeconds + 0.05);
        f.Journal.Clear();
        return f;
    }
}
