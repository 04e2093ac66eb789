/*
 * Puts a mediation SDK on a headless engine and turns the callbacks of its interstitial and
 * rewarded units into short strings that tests compare in order. The constructor applies settings,
 * picks the presenter and hooks the events, all before initialisation; Initialise then runs
 * simulated time until the SDK is ready and empties the journal. Click plays pointer input through
 * whole frames. The console flag, the log event and the platform override are static, so Dispose
 * has to put them back for whatever test runs next.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;

namespace Carom.Engine.Tests.Platform.Ads;

/// <summary>A fresh engine and its mediation SDK with valid settings, a recording presenter and a journal of every SDK event.</summary>
internal sealed class SdkFixture : IDisposable
{
    public const string Interstitial = "0123456789abcdef";
    public const string Rewarded = "fedcba9876543210";
    public const string Banner = "00aa11bb22cc33dd";
    /// <summary>
    /// Comes to 40 + 10 + 36 = 86 characters.
    /// </summary>
    public static readonly string Key = new string('k', 40) + "0123456789" + new string('Z', 36);

    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the setting before the
    /// constructor turns the console off.
    /// </summary>
    private readonly bool consoleWas = EngineLog.ConsoleEnabled;

    public SdkFixture(Action<AdsSettings>? configure = null, bool widgets = false)
    {
        EngineLog.ConsoleEnabled = false;
        Host = new HeadlessHost();
        Sdk = MediationSdk.Instance;
        var settings = new AdsSettings
        {
            SdkKey = Key,
            InterstitialAdUnitId = Interstitial,
            RewardedAdUnitId = Rewarded,
            BannerAdUnitId = Banner,
            InitSeconds = 1f,
            LoadSeconds = 0.5f,
            FillRate = 1f,
            LoadFailureRate = 0f,
            InterstitialSeconds = 5f,
            RewardedSeconds = 10f,
        };
        // Runs after the defaults and before the SDK is given the settings, so a test can change
        // one value and keep the rest.
        configure?.Invoke(settings);
        Sdk.Settings = settings;
        // With widgets the SDK's own presenter stays in place, which the cast in Widgets depends
        // on.
        if (!widgets)
        {
            Sdk.Presenter = Presenter;
        }

        Sdk.OnSdkInitializedEvent += _ => Journal.Add("initialised");
        Watch("i", Sdk.Interstitial);
        Watch("r", Sdk.Rewarded);
        Sdk.Rewarded.OnAdReceivedRewardEvent += (unit, reward, info) => Journal.Add("r.reward");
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
    public void Click(Carom.Engine.UI.Graphic target)
    {
        Carom.Engine.UI.Canvas canvas = Carom.Engine.UI.Canvas.RootCanvasOf(target.Transform)!;
        canvas.UpdateSize();
        Carom.Engine.UI.Rect rect = target.RectTransform.WorldRect;
        System.Numerics.Vector2 pixel = canvas.Scaling.CanvasToScreen(rect.Center, Host.Backend.ScreenHeight);
        Host.Backend.Input.MoveTo(pixel.X, pixel.Y);
        // The move gets a frame to itself, so the pointer already rests on the widget when the
        // press arrives.
        Host.Step();
        Host.Backend.Input.PressButton();
        Host.Step();
        Host.Backend.Input.ReleaseButton();
        Host.Step();
    }

    /// <summary>Initialises the SDK and runs until it is.</summary>
    public void Initialise()
    {
        Sdk.SetSdkKey(Key);
        Sdk.InitializeSdk();
        // The extra 0.05 s carries the clock past the delay: with InitSeconds at 1 the host
        // advances 1.05 s.
        Host.Advance(Sdk.Settings.InitSeconds + 0.05);
        if (!Sdk.IsInitialized)
        {
            throw new InvalidOperationException("the SDK did not initialise");
        }

        // Drops the "initialised" entry, so a test's expected journal starts with its own events.
        Journal.Clear();
    }

    public void Dispose()
    {
        // Unhooked before the host goes, so lines logged during its disposal do not reach Log.
        EngineLog.LineWritten -= OnLine;
        Host.Dispose();
        Application.SetPlatformOverride(null);
        EngineLog.ConsoleEnabled = consoleWas;
    }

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
