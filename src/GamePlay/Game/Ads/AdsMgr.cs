using System;
using System.Globalization;
using System.Threading;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Player;

namespace GamePlay.Game.Ads;

/// <summary>
/// The advert facade the game calls. Starting, it creates the provider, lives on across scene
/// changes, waits for the provider's first initialisation attempt and shows the banner. A
/// reward the provider reports is run by this component on the frame after the report, on the
/// main thread; at most one reward is pending, a later one replacing it.
/// </summary>
public sealed class AdsMgr : Behaviour
{
    /// <summary>Seconds that must pass between interstitial requests, and after the facade's creation.</summary>
    public const double InterstitialIntervalSeconds = 30d;


    private readonly Lock rewardLock = new();
    private BaseAds? currentAd;
    private Action? rewardAction;
    private int rewardFrame;
    private DateTime lastInterstitialShowTime = Now;
    private bool bannerDisabled;

    /// <summary>The live facade, set when it starts.</summary>
    public static AdsMgr? Instance
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Live>().Instance;
        private set => Carom.Engine.Loop.EngineRuntime.Services.Get<Live>().Instance = value;
    }

    /// <summary>The provider, created when the facade starts.</summary>
    public BaseAds? CurrentAd => currentAd;

    /// <summary>When the last interstitial request passed the throttle (or when the facade was created).</summary>
    public DateTime LastInterstitialShowTime => lastInterstitialShowTime;

    /// <summary>True while a reward waits for the next frame.</summary>
    public bool HasPendingReward
    {
        get
        {
            lock (rewardLock)
            {
                return rewardAction is not null;
            }
        }
    }

    /// <summary>The facade's current time.</summary>
    public static DateTime Now => Carom.Engine.Loop.EngineRuntime.Services.Get<Clock>().Origin + TimeSpan.FromSeconds(Time.RealtimeSinceStartup);

    /// <summary>
    /// Requests a rewarded video. With no video ready nothing happens: no event, no advert, and
    /// <paramref name="action"/> never runs. Otherwise the click is reported ("adv_btn_click")
    /// and the video shows; <paramref name="action"/> runs on the frame after the player earned it.
    /// </summary>
    public void ShowVideo(Action? action, string placementName, (string key, string value) para)
    {
        if (currentAd is null || !currentAd.VideoReady)
        {
            return;
        }

        string level = UserManager.Ins.GameLevel.Value.ToString(CultureInfo.InvariantCulture);
        AnalyticsMgr.Instance?.LogEvent("adv_btn_click", [("Position", placementName ?? string.Empty), ("Level", level)]);
        currentAd.ShowVideo(action, placementName ?? string.Empty, para);
    }

    /// <summary>Makes <paramref name="action"/> the pending reward (null clears it); it runs on the next frame. Any thread.</summary>
    public void SetRewardCb(Action? action)
    {
        lock (rewardLock)
        {
            rewardAction = action;
            rewardFrame = Time.FrameCount;
        }
    }

    public void ShowBanner()
    {
        if (!IsBannerDisabled)
        {
            currentAd?.ShowBanner();
        }
    }

    /// <summary>
    /// True once the player turned the banner off for this run, and in every run after the player
    /// chose no adverts (a saved setting).
    /// </summary>
    public bool IsBannerDisabled => bannerDisabled || Controls.GameSettings.Current.NoAds.Value;

    /// <summary>Hides the banner for the rest of the run: later <see cref="ShowBanner"/> calls, the start-up's included, show nothing.</summary>
    public void DisableBanner()
    {
        bannerDisabled = true;
        currentAd?.HideBanner();
    }

    public void HideBanner() => currentAd?.HideBanner();

    /// <summary>
    /// Shows an interstitial if at least 30 seconds have passed since the last request that did (or
    /// since creation); otherwise nothing. Nothing at all once the player chose no adverts.
    /// </summary>
    public void ShowInterstitial()
    {
        if (Controls.GameSettings.Current.NoAds.Value)
        {
            return;
        }

        DateTime now = Now;
        if ((now - lastInterstitialShowTime).TotalSeconds < InterstitialIntervalSeconds)
        {
            return;
        }

        currentAd?.ShowInterstitial();
        lastInterstitialShowTime = now;
    }

    protected override void Start()
    {
        Instance = this;
        currentAd = new MediationAds();
        SceneObject.KeepAcrossScenes(SceneObject);
        currentAd.Init().Callbackable().OnCallback(result =>
        {
            if (result.Exception is { } e)
            {
                Log.Error("AdsMgr: start-up ended: " + e.Message);
                return;
            }

            ShowBanner();
        });
    }

    protected override void Update()
    {
        Action? due;
        lock (rewardLock)
        {
            // A reward set during this frame (the SDK may report it after this update ran or
            // before) waits for the next one, so it always lands one frame after the report.
            if (rewardAction is null || rewardFrame >= Time.FrameCount)
            {
                return;
            }

            due = rewardAction;
            rewardAction = null;
        }

        // Cleared before it runs: a reward that throws must not run again every frame.
        due();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    // The live one of one engine runtime.
    private sealed class Live
    {
        public AdsMgr? Instance;
    }

    // The facade's clock in one engine runtime: the wall clock when it was first read, plus the
    // engine's real time since then, so that it never jumps with the system clock, the headless
    // clock drives it in tests, and a new runtime (whose real time starts again at 0) goes on from
    // the wall clock rather than back to an earlier runtime's start.
    private sealed class Clock
    {
        public readonly DateTime Origin = DateTime.Now - TimeSpan.FromSeconds(Time.RealtimeSinceStartup);
    }
}
