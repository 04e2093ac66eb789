namespace Carom.Engine.Platform.Ads;

/// <summary>The kinds of advert unit the mediation SDK serves.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
