/*
 * Keeps one banner per unit identifier and mirrors what happens to it in the unit's status record.
 * CreateBanner must come first: the calls that change a banner look it up through Banner, which
 * logs a warning and returns null when there is none, and they then do nothing. Unlike a
 * full-screen advert, a banner changes state inside the call, with no scheduled work or event, and
 * returns to Ready when hidden, so it can be shown again without another load.
 */
using System.Collections.Generic;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;

namespace Carom.Platform.Simulated.Ads;

public sealed partial class MediationSdk
{
    private readonly Dictionary<string, BannerAd> banners = new(System.StringComparer.Ordinal);

    /// <summary>Creates the banner of a unit at <paramref name="position"/>, hidden until <see cref="ShowBanner"/>; creating it again does nothing.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= string.Empty;
        if (banners.ContainsKey(adUnitId))
        {
            return;
        }

        AdUnitStatus unit = Unit(adUnitId, AdFormat.Banner);
        // Unit returns the record made by the first request for this identifier, whatever format
        // that asked for, so a unit already used for interstitials is refused here.
        if (unit.Format != AdFormat.Banner || !AdsSettings.IsValidAdUnitId(adUnitId))
        {
            unit.LastError = new AdError(AdErrorCode.InvalidAdUnit, "Invalid banner unit \"" + adUnitId + "\".");
            EngineLog.Error("MediationSdk: " + unit.LastError);
            return;
        }

        banners.Add(adUnitId, new BannerAd(adUnitId, position));
        unit.LoadCount++;
        unit.State = AdUnitState.Ready;
    }

    /// <summary>The banner of a unit, or null when none was created.</summary>
    public BannerAd? FindBanner(string adUnitId) => banners.GetValueOrDefault(adUnitId ?? string.Empty);

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        if (Banner(adUnitId, "set a parameter on") is { } banner && !string.IsNullOrEmpty(key))
        {
            banner.SetExtraParameter(key, value ?? string.Empty);
        }
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (Banner(adUnitId, "colour") is { } banner)
        {
            banner.BackgroundColor = color;
        }
    }

    public void ShowBanner(string adUnitId)
    {
        if (Banner(adUnitId, "show") is not { } banner || banner.IsVisible)
        {
            return;
        }

        // Banner and unit are updated before the presenter is called, so it reads the new state.
        // The early return above makes DisplayCount count changes from hidden to visible, not
        // calls.
        banner.IsVisible = true;
        Unit(banner.AdUnitId, AdFormat.Banner).State = AdUnitState.Showing;
        Unit(banner.AdUnitId, AdFormat.Banner).DisplayCount++;
        Presenter?.ShowBanner(banner);
    }

    public void HideBanner(string adUnitId)
    {
        if (Banner(adUnitId, "hide") is not { } banner || !banner.IsVisible)
        {
            return;
        }

        banner.IsVisible = false;
        Unit(banner.AdUnitId, AdFormat.Banner).State = AdUnitState.Ready;
        Presenter?.HideBanner(banner);
    }

    private BannerAd? Banner(string adUnitId, string what)
    {
        BannerAd? banner = FindBanner(adUnitId);
        if (banner is null)
        {
            EngineLog.Warning("MediationSdk: can't " + what + " the banner \"" + adUnitId + "\": it was not created.");
        }

        return banner;
    }
}
