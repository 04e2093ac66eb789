using System;
using Carom.Engine.Platform.Ads;

namespace Carom.TestSupport;

/// <summary>Advert SDK settings for tests: a valid key and units, quick loads that always fill and never fail, unless changed.</summary>
public static class TestAdsSettings
{
    public const string Interstitial = "0123456789abcdef";
    public const string Rewarded = "fedcba9876543210";
    public const string Banner = "00aa11bb22cc33dd";

    public static readonly string Key = new string('k', 40) + "0123456789" + new string('Z', 36);

    /// <summary>The settings, with <paramref name="configure"/> applied last.</summary>
    public static AdsSettings Create(Action<AdsSettings>? configure = null)
    {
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
        configure?.Invoke(settings);
        return settings;
    }
}
