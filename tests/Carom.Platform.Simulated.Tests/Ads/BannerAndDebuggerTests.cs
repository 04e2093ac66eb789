/*
 * Checks the simulated advert SDK's banners, its mediation debugger and the console commands that
 * drive them. Each test makes an SdkFixture, calls the SDK or CommandRegistry, and compares the
 * names recorded by the fixture's presenter with what should have reached the screen. Loads finish
 * only when the host's time moves on, so a test calls Advance between a load and the check that
 * relies on it.
 */
using Carom.Engine.Commands;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

public sealed class BannerAndDebuggerTests
{
    [Fact]
    public void Banner_KeepsPositionColourAndParameters_AndShowsOnlyWhenAsked()
    {
        using var f = new SdkFixture();
        f.Initialise();

        f.Sdk.CreateBanner(SdkFixture.Banner, BannerPosition.BottomCenter);
        f.Sdk.SetBannerExtraParameter(SdkFixture.Banner, "adaptive_banner", "false");
        f.Sdk.SetBannerBackgroundColor(SdkFixture.Banner, new Color(0.5f, 0.5f, 0.5f, 1f));
        BannerAd banner = f.Sdk.FindBanner(SdkFixture.Banner)!;
        Assert.False(banner.IsVisible);
        // Creating and styling a banner must not reach the presenter; only ShowBanner does.
        Assert.Empty(f.Presenter.Calls);

        f.Sdk.ShowBanner(SdkFixture.Banner);
        // The second show is deliberate: the banner is already visible, so the presenter records
        // one "show-banner", not two.
        f.Sdk.ShowBanner(SdkFixture.Banner);
        Assert.True(banner.IsVisible);
        f.Sdk.HideBanner(SdkFixture.Banner);

        Assert.Equal(["show-banner", "hide-banner"], f.Presenter.Calls);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), banner.BackgroundColor);
        // The text "false" given for adaptive_banner has two effects: it switches IsAdaptive off
        // and stays readable as a raw parameter.
        Assert.False(banner.IsAdaptive);
        Assert.Equal("false", banner.ExtraParameters["adaptive_banner"]);
    }

    [Fact]
    public void ShowBanner_OfABannerNeverCreated_WarnsAndShowsNothing()
    {
        using var f = new SdkFixture();

        // No banner exists here, so the call has to end in a logged warning, with no exception and
        // no presenter call.
        f.Sdk.ShowBanner(SdkFixture.Banner);

        Assert.Empty(f.Presenter.Calls);
        Assert.Contains(f.Log, l => l.Level == EngineLogLevel.Warning && l.Text.Contains("not created", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// The setting matters only on the desktop: Linux with it off stays closed and Windows with it
    /// on opens. Android and iPhone open although it is off.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxPlayer, false, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, true, true)]
    [InlineData(RuntimePlatform.Android, false, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, false, true)]
    public void ShowMediationDebugger_StartsClosedOnTheDesktopUnlessTheSettingsOpenIt(RuntimePlatform platform, bool openOnDesktop, bool expectOpen)
    {
        using var f = new SdkFixture(s => s.OpenDebuggerOnDesktop = openOnDesktop);
        Application.SetPlatformOverride(platform);

        f.Sdk.ShowMediationDebugger();

        Assert.Equal(expectOpen, f.Sdk.Debugger.IsShowing);
        Assert.Equal(expectOpen ? ["show-debugger"] : [], f.Presenter.Calls);
    }

    [Fact]
    public void DebuggerCommand_TogglesTheDebugger_WhichListsEveryUnitAndItsState()
    {
        // A rate of 1 makes each load fail, which puts both units into a failed state first.
        using var f = new SdkFixture(s => s.LoadFailureRate = 1f);
        f.Initialise();
        f.Sdk.LoadInterstitial(SdkFixture.Interstitial);
        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        f.Host.Advance(1);
        // With the rate at 0, the repeated rewarded load succeeds. The interstitial is not loaded
        // again, so its line must still say Failed with NetworkError, while the rewarded line says
        // Ready and "loads 2", counting the failed attempt too.
        f.Sdk.Settings.LoadFailureRate = 0f;
        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        f.Host.Advance(1);
        f.Sdk.CreateBanner(SdkFixture.Banner, BannerPosition.BottomCenter);

        ConsoleResult open = CommandRegistry.Execute(MediationSdk.DebuggerCommand);
        // The lines are read between the two runs of the command, while the debugger is open; the
        // second run of the same command closes it.
        var lines = f.Sdk.Debugger.Lines();
        ConsoleResult close = CommandRegistry.Execute(MediationSdk.DebuggerCommand);

        Assert.True(open.Success);
        Assert.Equal("mediation debugger open", open.Message);
        Assert.Equal("mediation debugger closed", close.Message);
        Assert.Equal(["show-debugger", "hide-debugger"], f.Presenter.Calls);
        Assert.Contains(lines, l => l.Contains("SDK: initialised", System.StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(SdkFixture.Interstitial, System.StringComparison.Ordinal) && l.Contains("Failed", System.StringComparison.Ordinal) && l.Contains("NetworkError", System.StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(SdkFixture.Rewarded, System.StringComparison.Ordinal) && l.Contains("Ready", System.StringComparison.Ordinal) && l.Contains("loads 2", System.StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Banner", System.StringComparison.Ordinal) && l.Contains(SdkFixture.Banner, System.StringComparison.Ordinal));
    }

    [Fact]
    public void ShowAndCloseCommands_DriveTheAdvertOnScreen()
    {
        using var f = new SdkFixture();
        f.Initialise();

        // Before anything is loaded, the command answers with a message instead of showing an
        // advert.
        Assert.Equal("no rewarded video loaded", CommandRegistry.Execute(MediationSdk.ShowCommand + " rewarded").Message);
        f.Sdk.LoadRewardedAd(SdkFixture.Rewarded);
        f.Host.Advance(1);
        Assert.Equal("showing a rewarded video", CommandRegistry.Execute(MediationSdk.ShowCommand + " rewarded").Message);
        // A rewarded video cannot be closed for its first 10 seconds. The command reports the time
        // left, and advancing by 10.1 passes the limit, so the next close works.
        Assert.StartsWith("not yet: 10 s", CommandRegistry.Execute(MediationSdk.CloseCommand).Message, System.StringComparison.Ordinal);
        f.Host.Advance(10.1);
        Assert.Equal("closed", CommandRegistry.Execute(MediationSdk.CloseCommand).Message);
        // With "banner" as its argument, the command returns an unsuccessful result and does not
        // throw.
        Assert.False(CommandRegistry.Execute(MediationSdk.ShowCommand + " banner").Success);
    }
}
