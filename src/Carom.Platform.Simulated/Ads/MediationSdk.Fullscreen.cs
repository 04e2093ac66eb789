/*
 * Loads interstitial and rewarded adverts and takes them through being shown and closed; both
 * formats share the private methods and differ in events object, revenue, length and reward. A
 * unit normally goes from Loading to Ready or Failed, from Ready to Showing, and to NotLoaded once
 * closed, so the next show needs a new load. Load and Show queue their events with Schedule; Tick
 * runs that queue and then AdvanceAdvert. CurrentAdvert is the one full-screen slot, shared by
 * both formats.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;

namespace Carom.Platform.Simulated.Ads;

public sealed partial class MediationSdk
{
    private const double InterstitialRevenue = 0.008;
    private const double RewardedRevenue = 0.015;
    /// <summary>
    /// Counts successful loads of both formats together; it numbers the creatives "sample-1",
    /// "sample-2" and so on.
    /// </summary>
    private int creatives;

    /// <summary>Starts loading an interstitial; <see cref="AdUnitEvents.OnAdLoadedEvent"/> or <see cref="AdUnitEvents.OnAdLoadFailedEvent"/> follows. Ignored while one is loading, loaded or on screen.</summary>
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial, Interstitial);

    /// <summary>Starts loading a rewarded video; as <see cref="LoadInterstitial"/>.</summary>
    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded, Rewarded);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    /// <summary>
    /// Shows the loaded interstitial full screen: displayed and revenue paid follow, hidden when
    /// the player closes it. With none loaded, or another advert on screen, display failed follows.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(adUnitId, AdFormat.Interstitial, Interstitial, placement);

    /// <summary>
    /// Shows the loaded rewarded video: as <see cref="ShowInterstitial"/>, and when its countdown
    /// is over the reward is received (once), before the player may close it.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        _ = customData;
        Show(adUnitId, AdFormat.Rewarded, Rewarded, placement);
    }

    /// <summary>
    /// Looks the unit up without registering it, so asking about an unknown identifier adds nothing
    /// to Units.
    /// </summary>
    private bool IsReady(string adUnitId, AdFormat format) =>
        unitsById.TryGetValue(adUnitId ?? string.Empty, out AdUnitStatus? unit) && unit.Format == format && unit.State == AdUnitState.Ready;

    private void Load(string adUnitId, AdFormat format, AdUnitEvents events)
    {
        adUnitId ??= string.Empty;
        AdUnitStatus unit = Unit(adUnitId, format);
        if (unit.Format != format || !AdsSettings.IsValidAdUnitId(adUnitId))
        {
            string why = unit.Format != format ? "the unit serves " + unit.Format + " adverts" : "a unit identifier is 16 lowercase hexadecimal digits";
            FailLater(unit, events, new AdError(AdErrorCode.InvalidAdUnit, "Invalid ad unit \"" + adUnitId + "\": " + why));
            return;
        }

        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing)
        {
            return;
        }

        // Set before anything is scheduled, so a second request made during the delay stops at the
        // check above.
        unit.State = AdUnitState.Loading;
        unit.LoadCount++;
        // Tested when the load is requested, not when it would finish: a request made too early
        // fails and is not held until initialisation, so the caller has to load again afterwards.
        if (!IsInitialized)
        {
            FailLater(unit, events, new AdError(AdErrorCode.NotInitialized, "The SDK is not initialised yet."));
            return;
        }

        // The scheduled work keeps this settings object, so assigning another to Settings during
        // the delay does not change the odds of a load already under way.
        AdsSettings settings = Settings;
        Schedule(settings.LoadSeconds, () =>
        {
            // The fill rate applies only to loads that passed the failure roll: with a failure
            // rate of 0.2 and a fill rate of 0.5, 20% time out, 40% find no fill and 40% load.
            if (Roll(settings.LoadFailureRate))
            {
                Fail(unit, events, new AdError(AdErrorCode.NetworkError, "Sample network: the request timed out."));
            }
            else if (!Roll(settings.FillRate))
            {
                Fail(unit, events, new AdError(AdErrorCode.NoFill, "Sample network: no fill."));
            }
            else
            {
                creatives++;
                var info = new AdInfo(unit.AdUnitId, format, "Sample Network", "sample-" + creatives.ToString(CultureInfo.InvariantCulture), string.Empty, format == AdFormat.Rewarded ? RewardedRevenue : InterstitialRevenue);
                // State and advert are stored before the event is raised, so a handler may show
                // the advert straight away.
                unit.State = AdUnitState.Ready;
                unit.LoadedAd = info;
                events.RaiseLoaded(unit.AdUnitId, info);
            }
        });
    }

    private void FailLater(AdUnitStatus unit, AdUnitEvents events, AdError error)
    {
        unit.State = AdUnitState.Loading;
        Schedule(0f, () => Fail(unit, events, error));
    }

    private static void Fail(AdUnitStatus unit, AdUnitEvents events, AdError error)
    {
        // The record is complete before the event is raised, and Load accepts a Failed unit, so a
        // handler can request another load.
        unit.State = AdUnitState.Failed;
        unit.FailedLoadCount++;
        unit.LastError = error;
        unit.LoadedAd = null;
        events.RaiseLoadFailed(unit.AdUnitId, error);
    }

    private void Show(string adUnitId, AdFormat format, AdUnitEvents events, string? placement)
    {
        adUnitId ??= string.Empty;
        AdUnitStatus? unit = unitsById.GetValueOrDefault(adUnitId);
        // Stands in for the advert's details in the failure event when the unit is unknown or has
        // nothing loaded.
        var unknown = new AdInfo(adUnitId, format, string.Empty, string.Empty, placement ?? string.Empty, 0d);
        if (unit is null || unit.Format != format || unit.State != AdUnitState.Ready || unit.LoadedAd is null)
        {
            FailDisplayLater(unit, events, new AdError(AdErrorCode.AdNotReady, "No " + format + " advert is loaded for \"" + adUnitId + "\"."), unit?.LoadedAd ?? unknown);
            return;
        }

        AdInfo info = unit.LoadedAd with { Placement = placement ?? string.Empty };
        // The unit is left Ready with its advert still loaded, so the same advert can be shown
        // once the slot is free.
        if (CurrentAdvert is not null)
        {
            FailDisplayLater(unit, events, new AdError(AdErrorCode.AlreadyShowing, "Another advert is on screen."), info);
            return;
        }

        if (Roll(Settings.DisplayFailureRate))
        {
            // A failed display uses the advert up, unlike the refusal above: the unit has to load
            // again.
            unit.State = AdUnitState.NotLoaded;
            unit.LoadedAd = null;
            FailDisplayLater(unit, events, new AdError(AdErrorCode.DisplayFailed, "Sample network: the advert could not be displayed."), info);
            return;
        }

        unit.State = AdUnitState.Showing;
        unit.LoadedAd = info;
        unit.DisplayCount++;
        float seconds = format == AdFormat.Rewarded ? Settings.RewardedSeconds : Settings.InterstitialSeconds;
        // Only Tick moves the countdown, so the frame driver has to exist before the advert
        // starts.
        EnsureDriver();
        var advert = new AdPresentation(info, Math.Max(0f, seconds), Now, a => OnAdvertClosed(unit, events, a), a => Schedule(0f, () => events.RaiseClicked(unit.AdUnitId, a.Info)));
        CurrentAdvert = advert;
        Presenter?.ShowAdvert(advert);
        Schedule(0f, () =>
        {
            events.RaiseDisplayed(unit.AdUnitId, info);
            events.RaiseRevenuePaid(unit.AdUnitId, info);
        });
    }

    private void FailDisplayLater(AdUnitStatus? unit, AdUnitEvents events, AdError error, AdInfo info)
    {
        if (unit is not null)
        {
            unit.LastError = error;
        }

        // The identifier comes from the info because the unit may be null. The unit's state is
        // left to the caller.
        Schedule(0f, () => events.RaiseDisplayFailed(info.AdUnitIdentifier, error, info));
    }

    private void AdvanceAdvert(double now)
    {
        AdPresentation? advert = CurrentAdvert;
        // AdvanceTo stands before the format test so that the countdown moves for interstitials
        // too; the tests after it only decide whether a reward is due.
        if (advert is null || !advert.AdvanceTo(now) || advert.Format != AdFormat.Rewarded || advert.RewardGranted)
        {
            return;
        }

        // Marked before the event is raised, so later frames do not grant the reward again.
        advert.RewardGranted = true;
        Rewarded.RaiseReceivedReward(advert.Info.AdUnitIdentifier, new AdReward("coins", 1), advert.Info);
    }

    private void OnAdvertClosed(AdUnitStatus unit, AdUnitEvents events, AdPresentation advert)
    {
        // The slot is freed before the hidden event is queued, so a handler of that event can show
        // another advert.
        if (ReferenceEquals(CurrentAdvert, advert))
        {
            CurrentAdvert = null;
        }

        unit.State = AdUnitState.NotLoaded;
        unit.LoadedAd = null;
        Presenter?.HideAdvert(advert);
        Schedule(0f, () => events.RaiseHidden(unit.AdUnitId, advert.Info));
    }

    /// <summary>True with chance <paramref name="rate"/>; the random source is only drawn on when the outcome is uncertain, so fixed rates keep a seeded run's sequence.</summary>
    private static bool Roll(float rate)
    {
        float p = AdsSettings.Clamp01(rate);
        // Rates of 0 and 1 are settled without a draw; a rate of 0.3 draws once and succeeds when
        // the value is below 0.3.
        return p >= 1f || (p > 0f && GameRandom.Value < p);
    }
}
