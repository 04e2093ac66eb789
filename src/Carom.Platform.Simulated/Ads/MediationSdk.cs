using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Commands;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Scene;

namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// The advert mediation SDK, served by a local sample network: it initialises a moment after it
/// is asked to, loads interstitial and rewarded adverts that fill, fail or find no fill as its
/// <see cref="Settings"/> say (rolled on <see cref="GameRandom"/>), shows them full screen with
/// a countdown, keeps a banner and a mediation debugger, and raises the events a real mediation
/// SDK raises. Everything runs on the main thread, on the unscaled frame clock; events are raised
/// from the frame loop, never inside the call that caused them. One SDK per running engine.
/// </summary>
public sealed partial class MediationSdk : IMediationSdk
{
    /// <summary>The console command that opens and closes the mediation debugger.</summary>
    public const string DebuggerCommand = "AdsDebugger";

    /// <summary>The console command that shows a loaded advert of a configured unit.</summary>
    public const string ShowCommand = "AdsShow";

    /// <summary>The console command that closes the advert on screen, when it may be closed.</summary>
    public const string CloseCommand = "AdsClose";

    private readonly EngineRuntime? runtime;
    private readonly List<Scheduled> scheduled = [];
    private readonly List<AdUnitStatus> units = [];
    private readonly Dictionary<string, AdUnitStatus> unitsById = new(StringComparer.Ordinal);
    private SceneObject? driverObject;
    private long sequence;
    private bool ticking;

    private MediationSdk(EngineRuntime? runtime)
    {
        this.runtime = runtime;
        Settings = AdsSettings.LoadOrDefault();
        Debugger = new MediationDebugger(this);
        Presenter = runtime is null ? null : new WidgetAdPresenter();
        if (runtime is not null)
        {
            RegisterCommands();
        }
    }

    /// <summary>Raised once, when the SDK has initialised.</summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The SDK of the running engine, kept in its state; a new engine gets a new SDK, with settings read from the content.</summary>
    public static MediationSdk Instance => EngineRuntime.Services.Get(static () => new MediationSdk(EngineRuntime.Current));

    /// <summary>How the sample network behaves; read at each initialise, load and show, so a test may change it between calls.</summary>
    public AdsSettings Settings { get; set; }

    /// <summary>What draws the adverts, the banner and the debugger: the widget kit by default; null draws nothing (the state is kept all the same).</summary>
    public IAdPresenter? Presenter { get; set; }

    /// <summary>The key given to <see cref="SetSdkKey"/>, or null.</summary>
    public string? SdkKey { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>True from the first accepted initialise request until the SDK has initialised.</summary>
    public bool IsInitializing { get; private set; }

    /// <summary>Initialise requests received, accepted or not.</summary>
    public int InitializeRequests { get; private set; }

    public AdUnitEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new RewardedAdEvents();

    public MediationDebugger Debugger { get; }

    /// <summary>Every unit the SDK was asked about, in the order it first was.</summary>
    public IReadOnlyList<AdUnitStatus> Units => units;

    /// <summary>The full-screen advert on screen, or null.</summary>
    public AdPresentation? CurrentAdvert { get; private set; }

    IAdvertOnScreen? IMediationSdk.CurrentAdvert => CurrentAdvert;

    private static double Now => Time.UnscaledTimeAsDouble;

    /// <summary>Sets the key the SDK initialises with: 86 ASCII letters and digits.</summary>
    public void SetSdkKey(string key) => SdkKey = key;

    /// <summary>
    /// Starts initialising: <see cref="AdsSettings.InitSeconds"/> later the SDK is initialised and
    /// raises <see cref="OnSdkInitializedEvent"/>. Without a valid key it logs why and never
    /// initialises. Asking again while initialising or initialised does nothing.
    /// </summary>
    public void InitializeSdk()
    {
        InitializeRequests++;
        if (IsInitialized || IsInitializing)
        {
            return;
        }

        if (!AdsSettings.IsValidSdkKey(SdkKey))
        {
            EngineLog.Error("MediationSdk: can't initialise: the SDK key must be " + AdsSettings.SdkKeyLength + " ASCII letters and digits (set it in the advert settings).");
            return;
        }

        IsInitializing = true;
        string key = SdkKey!;
        Schedule(Settings.InitSeconds, () =>
        {
            IsInitializing = false;
            IsInitialized = true;
            EngineLog.Message("MediationSdk: initialised (sample network).");
            Action<SdkConfiguration>? handlers = OnSdkInitializedEvent;
            SdkEvents.Raise(handlers, new SdkConfiguration(key, CountryCode()));
        });
    }

    /// <summary>
    /// Opens the mediation debugger on a phone; on the desktop it stays closed unless the settings
    /// say otherwise (the console command "AdsDebugger" opens it there).
    /// </summary>
    public void ShowMediationDebugger()
    {
        if (Application.IsMobilePlatform || Settings.OpenDebuggerOnDesktop)
        {
            Debugger.Show();
        }
        else
        {
            EngineLog.Message("MediationSdk: the mediation debugger starts closed on the desktop; the console command \"" + DebuggerCommand + "\" opens it.");
        }
    }

    /// <summary>The unit's status, or null when the SDK was never asked about it.</summary>
    public AdUnitStatus? FindUnit(string adUnitId) => unitsById.GetValueOrDefault(adUnitId);

    /// <summary>Runs what is due on the clock and moves the advert's countdown; the SDK's frame driver calls it once a frame.</summary>
    internal void Tick()
    {
        if (ticking)
        {
            return;
        }

        ticking = true;
        try
        {
            double now = Now;
            // Work scheduled while this runs with no delay runs in this pass too, as a real
            // SDK's callback queue drains.
            while (TakeDue(now) is { } due)
            {
                try
                {
                    due();
                }
                catch (Exception e)
                {
                    EngineLog.Error("MediationSdk: " + e.GetType().FullName + ": " + e.Message + Environment.NewLine + e.StackTrace);
                }
            }

            AdvanceAdvert(now);
        }
        finally
        {
            ticking = false;
        }
    }

    private static string CountryCode()
    {
        try
        {
            string region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
            // The invariant culture's region ("IV") is no country.
            return region.Length == 2 && region != "IV" ? region : "US";
        }
        catch (ArgumentException)
        {
            return "US";
        }
    }

    private void Schedule(float delaySeconds, Action action)
    {
        EnsureDriver();
        double delay = float.IsFinite(delaySeconds) ? Math.Max(0d, delaySeconds) : 0d;
        scheduled.Add(new Scheduled(Now + delay, sequence++, action));
    }

    private Action? TakeDue(double now)
    {
        int best = -1;
        for (int i = 0; i < scheduled.Count; i++)
        {
            Scheduled s = scheduled[i];
            if (s.Due <= now + 1e-9 && (best < 0 || s.Due < scheduled[best].Due || (s.Due == scheduled[best].Due && s.Sequence < scheduled[best].Sequence)))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            return null;
        }

        Action action = scheduled[best].Action;
        scheduled.RemoveAt(best);
        return action;
    }

    private void EnsureDriver()
    {
        if (driverObject is not null && !driverObject.IsDestroyed)
        {
            return;
        }

        if (runtime is null || runtime.HasQuit || !ReferenceEquals(runtime, EngineRuntime.Current))
        {
            throw new InvalidOperationException("The mediation SDK runs on the frame loop: start the engine first.");
        }

        if (!EngineRuntime.IsMainThread)
        {
            throw new InvalidOperationException("The mediation SDK is called on the main thread only.");
        }

        driverObject = new SceneObject("MediationSdk")
        {
            HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave | HideFlags.NotEditable,
        };
        SceneObject.KeepAcrossScenes(driverObject);
        driverObject.AddComponent<MediationSdkDriver>().Sdk = this;
    }

    private AdUnitStatus Unit(string adUnitId, AdFormat format)
    {
        if (!unitsById.TryGetValue(adUnitId, out AdUnitStatus? unit))
        {
            unit = new AdUnitStatus(adUnitId, format);
            unitsById.Add(adUnitId, unit);
            units.Add(unit);
        }

        return unit;
    }

    private void RegisterCommands()
    {
        CommandRegistry.Register(DebuggerCommand, "Opens or closes the mediation debugger.", () => Debugger.Toggle() ? "mediation debugger open" : "mediation debugger closed");
        CommandRegistry.Register(ShowCommand, "Shows the loaded advert of a unit: interstitial or rewarded.", (string format) => ShowFromConsole(format));
        CommandRegistry.Register(CloseCommand, "Closes the advert on screen when it may be closed.", () =>
            CurrentAdvert is null ? "no advert on screen" : CurrentAdvert.Close() ? "closed" : "not yet: " + CurrentAdvert.RemainingWholeSeconds + " s left");
    }

    private string ShowFromConsole(string format)
    {
        switch (format.ToLowerInvariant())
        {
            case "interstitial":
                if (!IsInterstitialReady(Settings.InterstitialAdUnitId))
                {
                    return "no interstitial loaded";
                }

                ShowInterstitial(Settings.InterstitialAdUnitId, "console");
                return "showing an interstitial";
            case "rewarded":
                if (!IsRewardedAdReady(Settings.RewardedAdUnitId))
                {
                    return "no rewarded video loaded";
                }

                ShowRewardedAd(Settings.RewardedAdUnitId, "console", null);
                return "showing a rewarded video";
            default:
                throw new ArgumentException("the format is interstitial or rewarded, not \"" + format + "\"");
        }
    }

    private readonly record struct Scheduled(double Due, long Sequence, Action Action);
}
