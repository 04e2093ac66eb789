using System;
using System.Globalization;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Player;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace GamePlay.Game.Ads;

/// <summary>
/// The advert provider over the mediation SDK. Creating it opens the SDK's mediation debugger
/// and starts initialising; once the SDK reports that it is initialised, interstitials and
/// rewarded videos load and reload for the rest of the run (a failed load retries after
/// 2^min(6, n) seconds, n being the consecutive failures) and the banner is created at the
/// bottom centre. Main thread only.
/// </summary>
public sealed class MediationAds : BaseAds
{
    /// <summary>Seconds between initialisation checks.</summary>
    public const float InitCheckSeconds = 5f;

    /// <summary>Failed checks after which initialisation gives up: the check that finds this many before it fails.</summary>
    public const int MaxInitTimes = 9;

    /// <summary>The message of the failure that ends initialisation.</summary>
    public const string InitFailedMessage = "初始化失败";

    /// <summary>The largest exponent of the retry delay: 2^6 = 64 seconds.</summary>
    public const int MaxRetryExponent = 6;

    private const string StartLoadingVideo = "开始加载视频";

    private static readonly Color BannerBackground = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly IMediationSdk sdk;
    private readonly string interstitialAdUnitId;
    private readonly string rewardUnitId;
    private readonly string bannerAdUnitId;
    private Action? onRewarded;
    private string rewardPosition = string.Empty;
    private (string key, string value) para;
    private int initTimes;
    private int retryAttempt;
    private int rewardRetryAttempt;

    /// <summary>Sets the units up from the SDK's settings, hands the SDK its key, opens the debugger and starts initialising.</summary>
    public MediationAds()
    {
        sdk = PlatformNetworks.Ads;
        interstitialAdUnitId = sdk.Settings.InterstitialAdUnitId;
        rewardUnitId = sdk.Settings.RewardedAdUnitId;
        bannerAdUnitId = sdk.Settings.BannerAdUnitId;
        sdk.OnSdkInitializedEvent += OnSdkInitialized;
        sdk.SetSdkKey(MediationSdkKey);
        sdk.ShowMediationDebugger();
        Init();
    }

    /// <summary>The SDK key, from the build's advert settings (never written in code).</summary>
    public string MediationSdkKey => sdk.Settings.SdkKey;

    public override bool VideoReady => sdk.IsRewardedAdReady(rewardUnitId);

    /// <summary>Failed initialisation checks so far, over every chain.</summary>
    internal int InitTimes => initTimes;

    /// <summary>The extra parameter of the last video request; kept, not sent anywhere.</summary>
    internal (string key, string value) Para => para;

    /// <summary>The retry delay in seconds after the <paramref name="failures"/>-th consecutive failed load: 2, 4, 8, 16, 32, 64, 64, ...</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(MaxRetryExponent, failures));

    /// <summary>
    /// Asks the SDK to initialise and checks after <see cref="InitCheckSeconds"/>. The result
    /// completes then: successfully when the SDK is initialised or when a new check has been
    /// started; with <see cref="InitFailedMessage"/> when the failed checks reach their limit.
    /// </summary>
    public override IAsyncResult Init()
    {
        var result = new AsyncResult();
        sdk.InitializeSdk();
        Timer.Register(InitCheckSeconds, () => CheckInit(result));
        return result;
    }

    public override void ShowVideo(Action? action, string placementName, (string key, string value) para)
    {
        this.para = para;
        rewardPosition = placementName ?? string.Empty;
        onRewarded = action;
        if (sdk.IsRewardedAdReady(rewardUnitId))
        {
            sdk.ShowRewardedAd(rewardUnitId, rewardPosition, null);
        }
    }

    public override void ShowBanner() => sdk.ShowBanner(bannerAdUnitId);

    public override void HideBanner() => sdk.HideBanner(bannerAdUnitId);

    public override void ShowInterstitial()
    {
        if (sdk.IsInterstitialReady(interstitialAdUnitId))
        {
            sdk.ShowInterstitial(interstitialAdUnitId);
        }
    }

    private static void LogShowEvent(string eventName, string position)
    {
        string level = (UserManager.Ins.GameLevel.Value - 1).ToString(CultureInfo.InvariantCulture);
        AnalyticsMgr.Instance?.LogEvent(eventName, [("Position", position), ("Level", level)]);
    }

    private void CheckInit(AsyncResult result)
    {
        if (IsInitFinish)
        {
            result.SetResult(null);
            return;
        }

        int n = initTimes;
        initTimes++;
        if (n >= MaxInitTimes)
        {
            Log.Error(InitFailedMessage);
            result.SetException(new InvalidOperationException(InitFailedMessage));
            return;
        }

        Init();
        result.SetResult(null);
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        Log.Msg("MediationAds: SDK initialised, country " + configuration.CountryCode);
        IsInitFinish = true;

        AdUnitEvents interstitial = sdk.Interstitial;
        interstitial.OnAdLoadedEvent += OnInterstitialLoaded;
        interstitial.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        interstitial.OnAdDisplayedEvent += OnInterstitialDisplayed;
        interstitial.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        interstitial.OnAdClickedEvent += OnInterstitialClicked;
        interstitial.OnAdHiddenEvent += OnInterstitialHidden;
        sdk.LoadInterstitial(interstitialAdUnitId);

        RewardedAdEvents rewarded = sdk.Rewarded;
        rewarded.OnAdLoadedEvent += OnRewardedLoaded;
        rewarded.OnAdLoadFailedEvent += OnRewardedLoadFailed;
        rewarded.OnAdDisplayedEvent += OnRewardedDisplayed;
        rewarded.OnAdClickedEvent += OnRewardedClicked;
        rewarded.OnAdRevenuePaidEvent += OnRewardedRevenuePaid;
        rewarded.OnAdHiddenEvent += OnRewardedHidden;
        rewarded.OnAdDisplayFailedEvent += OnRewardedDisplayFailed;
        rewarded.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
        LoadRewardedAd();

        sdk.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        sdk.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "false");
        sdk.SetBannerBackgroundColor(bannerAdUnitId, BannerBackground);
    }

    private void OnInterstitialLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Msg("插页加载成功" + adInfo);
        retryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        retryAttempt++;
        Log.Warning("InterstitialLoadFailed\n" + error);
        Timer.Register(RetryDelay(retryAttempt), () => sdk.LoadInterstitial(interstitialAdUnitId));
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo adInfo) => LogShowEvent("adi_show_success", rewardPosition);

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Warning("OnInterstitialAdFailedToDisplayEvent");
        sdk.LoadInterstitial(interstitialAdUnitId);
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo) => sdk.LoadInterstitial(interstitialAdUnitId);

    private void LoadRewardedAd()
    {
        Log.Msg(StartLoadingVideo);
        sdk.LoadRewardedAd(rewardUnitId);
    }

    private void OnRewardedLoaded(string adUnitId, AdInfo adInfo)
    {
        Log.Msg("视频加载成功" + adInfo);
        rewardRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        rewardRetryAttempt++;
        Timer.Register(RetryDelay(rewardRetryAttempt), LoadRewardedAd);
        Log.Warning("RewardedAdLoadFailed\n" + error);
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedClicked(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedRevenuePaid(string adUnitId, AdInfo adInfo)
    {
    }

    private void OnRewardedHidden(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo adInfo)
    {
        Log.Warning("OnRewardedAdFailedToDisplayEvent");
        LoadRewardedAd();
    }

    private void OnRewardedReceivedReward(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        LogShowEvent("adv_show_success", rewardPosition);
        AdsMgr.Instance?.SetRewardCb(onRewarded);
    }
}
