using System;

namespace Carom.Engine.Platform.Ads;

/// <summary>
/// The events of the full-screen units of one format. Each carries the unit identifier. They
/// are raised on the main thread, never inside the call that caused them; a listener that
/// throws is logged and the others still run.
/// The advert network serving the SDK raises them (the <c>Raise</c> methods); the game listens.
/// </summary>
public class AdUnitEvents
{
    public AdUnitEvents()
    {
    }

    public event Action<string, AdInfo>? OnAdLoadedEvent;

    public event Action<string, AdError>? OnAdLoadFailedEvent;

    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, AdInfo>? OnAdClickedEvent;

    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>The player closed the advert.</summary>
    public event Action<string, AdInfo>? OnAdHiddenEvent;

    public void RaiseLoaded(string unit, AdInfo info) => SdkEvents.Raise(OnAdLoadedEvent, unit, info);

    public void RaiseLoadFailed(string unit, AdError error) => SdkEvents.Raise(OnAdLoadFailedEvent, unit, error);

    public void RaiseDisplayed(string unit, AdInfo info) => SdkEvents.Raise(OnAdDisplayedEvent, unit, info);

    public void RaiseDisplayFailed(string unit, AdError error, AdInfo info) => SdkEvents.Raise(OnAdDisplayFailedEvent, unit, error, info);

    public void RaiseClicked(string unit, AdInfo info) => SdkEvents.Raise(OnAdClickedEvent, unit, info);

    public void RaiseRevenuePaid(string unit, AdInfo info) => SdkEvents.Raise(OnAdRevenuePaidEvent, unit, info);

    public void RaiseHidden(string unit, AdInfo info) => SdkEvents.Raise(OnAdHiddenEvent, unit, info);
}
