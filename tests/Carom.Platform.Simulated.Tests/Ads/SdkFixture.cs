/*
 * Sets up the engine and SDK for the ad tests and turns SDK events into short strings in one
 * journal, so a whole sequence can be compared at once. The engine is created before the SDK
 * instance is fetched, because each engine has its own; settings, presenter and listeners follow.
 * Tests then usually call Initialise, and Dispose undoes the changes to static state.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

/// <summary>A fresh engine and its mediation SDK with valid settings, a recording presenter and a journal of every SDK event.</summary>
internal sealed class SdkFixture : IDisposable
{
    public const string Interstitial = TestAdsSettings.Interstitial;
    public const string Rewarded = TestAdsSettings.Rewarded;
    public const string Banner = TestAdsSettings.Banner;
    public static readonly string Key = TestAdsSettings.Key;

    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the flag as it was before
    /// being turned off.
    /// </summary>
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public SdkFixture(Action<AdsSettings>? configure = null, bool widgets = false)
    {
        EngineLog.ConsoleEnabled = false;
        Host = new HeadlessHost();
        Sdk = MediationSdk.Instance;
        Sdk.Settings = TestAdsSettings.Create(configure);
        // With widgets the SDK keeps its own presenter, which the Widgets property casts; with the
        // recording presenter that cast would throw.
        if (!widgets)
        {
            Sdk.Presenter = Presenter;
        }

        Sdk.OnSdkInitializedEvent += _ => Journal.Add("initialised");
        Watch("i", Sdk.Interstitial);
        Watch("r", Sdk.Rewarded);
        Sdk.Rewarded.OnAdReceivedRewardEvent += (unit, reward, info) => Journal.Add("r.reward");
        // The event is static, so the subscription would outlive the fixture if Dispose did not
        // remove it.
        EngineLog.LineWritten += OnLine;
    }

    public HeadlessHost Host { get; }

    public MediationSdk Sdk { get; }

    public RecordingPresenter Presenter { get; } = new();

    /// <summary>SDK events in order: "i.loaded", "r.load-failed:NoFill", "r.reward", ...</summary>
    public List<string> Journal { get; } = [];

    public List<(EngineLogLevel Level, string Text)> Log { get; } = [];

    /// <summary>The widget presenter the SDK drew with (fixtures made with widgets).</summary>
    public WidgetAdPresenter Widgets => (WidgetAdPresenter)Sdk.Presenter!;

    /// <summary>Clicks (press one frame, release the next) the middle of a widget, through the simulated pointer.</summary>
    public void Click(Carom.Engine.UI.Drawing.Graphic target) => SimulatedPointer.Click(Host, target);

    /// <summary>Initialises the SDK and runs until it is.</summary>
    public void Initialise()
    {
        Sdk.SetSdkKey(Key);
        Sdk.InitializeSdk();
        // The extra 0.05 s carries the clock past the end of the initialisation time.
        Host.Advance(Sdk.Settings.InitSeconds + 0.05);
        if (!Sdk.IsInitialized)
        {
            throw new InvalidOperationException("the SDK did not initialise");
        }

        // Removes the "initialised" entry, so tests see only what follows.
        Journal.Clear();
    }

    public void Dispose()
    {
        // Detached first, so lines written while the engine shuts down are not recorded.
        EngineLog.LineWritten -= OnLine;
        Host.Dispose();
        Application.SetPlatformOverride(null);
        EngineLog.ConsoleEnabled = consoleWas;
    }

    /// <summary>
    /// Entries carry the format's prefix and, for failures, the error code, but not the unit id, so
    /// two units of one format would look alike.
    /// </summary>
    private void Watch(string prefix, AdUnitEvents events)
    {
        events.OnAdLoadedEvent += (unit, info) => Journal.Add(prefix + ".loaded");
        events.OnAdLoadFailedEvent += (unit, error) => Journal.Add(prefix + ".load-failed:" + error.Code);
        events.OnAdDisplayedEvent += (unit, info) => Journal.Add(prefix + ".displayed");
        events.OnAdDisplayFailedEvent += (unit, error, info) => Journal.Add(prefix + ".display-failed:" + error.Code);
        events.OnAdClickedEvent += (unit, info) => Journal.Add(prefix + ".clicked");
        events.OnAdRevenuePaidEvent += (unit, info) => Journal.Add(prefix + ".revenue");
        events.OnAdHiddenEvent += (unit, info) => Journal.Add(prefix + ".hidden");
    }

    private void OnLine(EngineLogLevel level, string text, object? context) => Log.Add((level, text));
}
