using System;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace GamePlay.Game.Ads;

/// <summary>An advert provider behind the advert facade: rewarded videos, a banner and interstitials.</summary>
public abstract class BaseAds
{
    /// <summary>True while a rewarded video is loaded and may be shown.</summary>
    public abstract bool VideoReady { get; }

    /// <summary>Starts initialising the provider's SDK; the result completes when this attempt is over.</summary>
    public abstract IAsyncResult Init();

    /// <summary>True once the SDK has reported that it is initialised.</summary>
    public virtual bool IsInitFinish { get; protected set; }

    /// <summary>
    /// Shows a rewarded video for <paramref name="placementName"/>; <paramref name="action"/> is
    /// the reward, handed to the facade when the player earns it. <paramref name="para"/> is an
    /// extra parameter kept with the request.
    /// </summary>
    public abstract void ShowVideo(Action? action, string placementName, (string key, string value) para);

    public abstract void ShowBanner();

    public abstract void HideBanner();

    /// <summary>Shows an interstitial when one is loaded; nothing otherwise.</summary>
    public abstract void ShowInterstitial();
}
