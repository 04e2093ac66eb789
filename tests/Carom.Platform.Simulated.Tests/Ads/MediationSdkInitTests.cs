/*
 * Checks how the simulated mediation SDK starts: how long it takes, which keys and ad unit ids it
 * accepts, how its instance follows the engine, and what a failing listener does to the others.
 * Most tests build an SdkFixture, which owns the engine, the event journal and the log, and then
 * advance the host's clock, so an assertion depends on the time advanced before it.
 */
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

public sealed class MediationSdkInitTests
{
    [Fact]
    public void InitializeSdk_WithValidKey_RaisesTheEventOnceAfterTheInitTime()
    {
        using var f = new SdkFixture(s => s.InitSeconds = 1.5f);
        f.Sdk.SetSdkKey(SdkFixture.Key);

        f.Sdk.InitializeSdk();
        Assert.True(f.Sdk.IsInitializing);
        // 1.4 s is short of the 1.5 s set above, and the later 0.2 s makes 1.6 s, so the three
        // requests fall before, during and after initialisation.
        f.Host.Advance(1.4);
        Assert.False(f.Sdk.IsInitialized);
        f.Sdk.InitializeSdk();
        f.Host.Advance(0.2);
        f.Sdk.InitializeSdk();
        f.Host.Advance(3);

        Assert.True(f.Sdk.IsInitialized);
        Assert.False(f.Sdk.IsInitializing);
        // Repeated requests are counted but do not raise the event again.
        Assert.Equal(["initialised"], f.Journal);
        Assert.Equal(3, f.Sdk.InitializeRequests);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("tooShort123")]
    [InlineData("kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk0123456789ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ-Z")]
    [InlineData("kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk0123456789ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ")]
    public void InitializeSdk_WithoutAValidKey_LogsWhyAndNeverInitialises(string? key)
    {
        using var f = new SdkFixture();
        // The null case sets no key at all instead of passing null on.
        if (key is not null)
        {
            f.Sdk.SetSdkKey(key);
        }

        f.Sdk.InitializeSdk();
        f.Host.Advance(10);

        Assert.False(f.Sdk.IsInitialized);
        Assert.Empty(f.Journal);
        Assert.Contains(f.Log, l => l.Level == EngineLogLevel.Error && l.Text.Contains("SDK key", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Each rejected id breaks one rule: upper case, 15 characters, 17 characters, and a "g"
    /// outside the hex digits.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF", false)]
    [InlineData("0123456789abcde", false)]
    [InlineData("0123456789abcdefa", false)]
    [InlineData("0123456789abcdeg", false)]
    public void IsValidAdUnitId_AcceptsSixteenLowercaseHexDigitsOnly(string id, bool valid) => Assert.Equal(valid, AdsSettings.IsValidAdUnitId(id));

    [Fact]
    public void Instance_OfANewEngine_IsAFreshSdk()
    {
        MediationSdk first;
        using (var f = new SdkFixture())
        {
            f.Initialise();
            first = f.Sdk;
        }

        using var host = new HeadlessHost();
        Assert.NotSame(first, MediationSdk.Instance);
        Assert.False(MediationSdk.Instance.IsInitialized);
        Assert.Same(MediationSdk.Instance, MediationSdk.Instance);
    }

    [Fact]
    public void ContentSettings_AreValid_AndKeepTheirKeyOutOfCode()
    {
        using var host = new HeadlessHost();
        AdsSettings settings = AdsSettings.LoadOrDefault();

        Assert.Null(settings.Problem());
        Assert.Equal(AdsSettings.SdkKeyLength, settings.SdkKey.Length);
        // Distinct leaves three entries only if no two units share an id.
        Assert.Equal(3, new[] { settings.InterstitialAdUnitId, settings.RewardedAdUnitId, settings.BannerAdUnitId }.Distinct().Count());
    }

    [Fact]
    public void AThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        using var f = new SdkFixture();
        f.Sdk.OnSdkInitializedEvent += _ => throw new System.InvalidOperationException("listener broke");
        int after = 0;
        // Added after the throwing listener, so it runs only if the SDK catches exceptions per
        // listener; a plain multicast call would stop at the first throw.
        f.Sdk.OnSdkInitializedEvent += _ => after++;

        f.Initialise();

        Assert.Equal(1, after);
        Assert.Contains(f.Log, l => l.Level == EngineLogLevel.Error && l.Text.Contains("listener broke", System.StringComparison.Ordinal));
    }
}
