using System;
using Carom.Engine.Content;

namespace Carom.Engine.Platform.Ads;

/// <summary>
/// The settings of the mediation SDK: its key, the three unit identifiers and how the local
/// advert network behaves (how fast it initialises and loads, how often it fills and fails,
/// how long a shown advert counts down). A built-in resource at <see cref="ResourcePath"/>;
/// tests make their own and hand it to the advert network serving <see cref="IMediationSdk"/>.
/// </summary>
public sealed class AdsSettings : DataAsset
{
    /// <summary>The built-in resource the settings are read from.</summary>
    public const string ResourcePath = "Config/AdsSettings";

    /// <summary>Length of a valid SDK key.</summary>
    public const int SdkKeyLength = 86;

    /// <summary>Length of a valid unit identifier.</summary>
    public const int AdUnitIdLength = 16;

    /// <summary>The SDK key: 86 ASCII letters and digits.</summary>
    public string SdkKey = string.Empty;

    /// <summary>Interstitial unit: 16 lowercase hexadecimal digits.</summary>
    public string InterstitialAdUnitId = string.Empty;

    /// <summary>Rewarded video unit: 16 lowercase hexadecimal digits.</summary>
    public string RewardedAdUnitId = string.Empty;

    /// <summary>Banner unit: 16 lowercase hexadecimal digits.</summary>
    public string BannerAdUnitId = string.Empty;

    /// <summary>Seconds from the initialise request to the initialisation event.</summary>
    public float InitSeconds = 1.5f;

    /// <summary>Seconds a load takes before it reports loaded or failed.</summary>
    public float LoadSeconds = 2f;

    /// <summary>Chance (0 to 1) that a load which reached the network is filled; the rest fail with no fill.</summary>
    public float FillRate = 0.9f;

    /// <summary>Chance (0 to 1) that a load fails with a network error before it reaches the network.</summary>
    public float LoadFailureRate = 0.1f;

    /// <summary>Chance (0 to 1) that showing a loaded advert fails.</summary>
    public float DisplayFailureRate;

    /// <summary>Seconds an interstitial counts down; it may be closed at any time.</summary>
    public float InterstitialSeconds = 5f;

    /// <summary>Seconds a rewarded video counts down; it may be closed, and pays, only after that.</summary>
    public float RewardedSeconds = 15f;

    /// <summary>Whether a request to open the mediation debugger opens it on the desktop (phones always open it).</summary>
    public bool OpenDebuggerOnDesktop;

    /// <summary>The settings from the content, or the defaults (with no key and no units) when the asset is missing.</summary>
    public static AdsSettings LoadOrDefault() => BuiltInResources.Load<AdsSettings>(ResourcePath) ?? new AdsSettings();

    /// <summary>True for 86 ASCII letters and digits.</summary>
    public static bool IsValidSdkKey(string? key)
    {
        if (key is null || key.Length != SdkKeyLength)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True for 16 lowercase hexadecimal digits.</summary>
    public static bool IsValidAdUnitId(string? id)
    {
        if (id is null || id.Length != AdUnitIdLength)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A copy, so that a test can change one value without touching the loaded asset.</summary>
    public AdsSettings Clone() => (AdsSettings)MemberwiseClone();

    /// <summary>The first problem with these settings, or null when they can be used.</summary>
    public string? Problem()
    {
        if (!IsValidSdkKey(SdkKey))
        {
            return "the SDK key must be " + SdkKeyLength + " ASCII letters and digits";
        }

        foreach ((string name, string id) in new[] { ("interstitial", InterstitialAdUnitId), ("rewarded", RewardedAdUnitId), ("banner", BannerAdUnitId) })
        {
            if (!IsValidAdUnitId(id))
            {
                return "the " + name + " unit identifier must be " + AdUnitIdLength + " lowercase hexadecimal digits";
            }
        }

        foreach ((string name, float rate) in new[] { ("FillRate", FillRate), ("LoadFailureRate", LoadFailureRate), ("DisplayFailureRate", DisplayFailureRate) })
        {
            if (!(rate >= 0f && rate <= 1f))
            {
                return name + " must be between 0 and 1";
            }
        }

        return InitSeconds < 0f || LoadSeconds < 0f || InterstitialSeconds < 0f || RewardedSeconds < 0f || !float.IsFinite(InitSeconds + LoadSeconds + InterstitialSeconds + RewardedSeconds)
            ? "the times must be finite and not negative"
            : null;
    }

    /// <summary>A rate read from the settings, kept within 0 to 1 (NaN counts as 0).</summary>
    public static float Clamp01(float rate) => float.IsNaN(rate) ? 0f : Math.Clamp(rate, 0f, 1f);
}
