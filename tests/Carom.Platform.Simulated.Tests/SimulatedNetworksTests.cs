/*
 * Checks that the accessors in PlatformNetworks serve the simulated ad and analytics SDKs of
 * whichever engine is running. Each test installs the networks before creating a HeadlessHost,
 * then compares what the accessors return with the concrete singletons. Console logging is a
 * process-wide switch, turned off for each test and put back in Dispose.
 */
using System;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Platform.Analytics;
using Carom.Platform.Simulated.Ads;
using Carom.Platform.Simulated.Analytics;

namespace Carom.Platform.Simulated.Tests;

public sealed class SimulatedNetworksTests : IDisposable
{
    private readonly TempDir data = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the test silenced it.
    /// </summary>
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public SimulatedNetworksTests() => EngineLog.ConsoleEnabled = false;

    public void Dispose()
    {
        data.Dispose();
        EngineLog.ConsoleEnabled = consoleWas;
    }

    [Fact]
    public void Install_TheEnginesAccessorsServeTheRunningEnginesSdks_AndANewRunGetsNewOnes()
    {
        SimulatedNetworks.Install();
        IMediationSdk firstAds;
        IAnalyticsSdk firstAnalytics;
        // The block ends the first engine before the second starts; its SDK references are
        // declared outside so they can be compared afterwards.
        using (var first = new HeadlessHost(data.Path))
        {
            firstAds = PlatformNetworks.Ads;
            firstAnalytics = PlatformNetworks.Analytics;
            Assert.True(PlatformNetworks.IsInstalled);
            Assert.Same(MediationSdk.Instance, firstAds);
            Assert.Same(firstAds, PlatformNetworks.Ads);
            Assert.Same(AnalyticsSdk.Instance, firstAnalytics);
        }

        using var second = new HeadlessHost(data.Path);
        // Install is not called again: the one registration must resolve to the new engine's SDKs.
        Assert.NotSame(firstAds, PlatformNetworks.Ads);
        Assert.NotSame(firstAnalytics, PlatformNetworks.Analytics);
        Assert.Same(MediationSdk.Instance, PlatformNetworks.Ads);
    }

    [Fact]
    public void CurrentAdvert_ThroughTheInterface_IsTheAdvertOnScreenAndClosesIt()
    {
        SimulatedNetworks.Install();
        using var host = new HeadlessHost(data.Path);
        MediationSdk sdk = MediationSdk.Instance;
        sdk.Settings = TestAdsSettings.Create();
        sdk.Presenter = null;
        sdk.SetSdkKey(TestAdsSettings.Key);
        sdk.InitializeSdk();
        // The limit counts frames, so 600 is ten seconds of game time at 60 frames a second.
        Assert.True(host.RunUntil(() => sdk.IsInitialized, 600), "the SDK did not initialise");
        sdk.LoadInterstitial(TestAdsSettings.Interstitial);
        Assert.True(host.RunUntil(() => sdk.IsInterstitialReady(TestAdsSettings.Interstitial), 600), "no interstitial loaded");

        IMediationSdk ads = PlatformNetworks.Ads;
        // Null before the show, so the advert found below must come from this call.
        Assert.Null(ads.CurrentAdvert);
        ads.ShowInterstitial(TestAdsSettings.Interstitial);
        Assert.True(host.RunUntil(() => ads.CurrentAdvert is not null, 60), "nothing shown");

        IAdvertOnScreen advert = ads.CurrentAdvert!;
        Assert.Same(sdk.CurrentAdvert, advert);
        Assert.False(advert.IsClosed);
        Assert.True(advert.Close());
        Assert.True(advert.IsClosed);
    }
}
