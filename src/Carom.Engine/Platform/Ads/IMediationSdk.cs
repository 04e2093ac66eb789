using System;

namespace Carom.Engine.Platform.Ads;

/// <summary>
/// The advert mediation SDK as the game calls it: initialise with a key, load and show
/// interstitial and rewarded adverts by unit, keep a banner, open the mediation debugger, and
/// hear what happened through the unit events. Served by whichever advert network the
/// executable installs in <see cref="PlatformNetworks"/>; main thread only; events are raised
/// from the frame loop, never inside the call that caused them.
/// </summary>
public interface IMediationSdk
{
    /// <summary>Raised once, when the SDK has initialised.</summary>
    event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The advert settings: the key and unit identifiers the game uses.</summary>
    AdsSettings Settings { get; }

    bool IsInitialized { get; }

    AdUnitEvents Interstitial { get; }

    RewardedAdEvents Rewarded { get; }

    /// <summary>The full-screen advert on screen, or null.</summary>
    IAdvertOnScreen? CurrentAdvert { get; }

    void SetSdkKey(string key);

    /// <summary>Starts initialising; <see cref="OnSdkInitializedEvent"/> follows once it is done. Asking again does nothing.</summary>
    void InitializeSdk();

    /// <summary>Opens the mediation debugger where the settings ask for it.</summary>
    void ShowMediationDebugger();

    void LoadInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null);

    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);

    void CreateBanner(string adUnitId, BannerPosition position);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void SetBannerBackgroundColor(string adUnitId, Rendering.Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);
}
