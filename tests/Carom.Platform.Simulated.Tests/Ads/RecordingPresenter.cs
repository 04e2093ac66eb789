/*
 * Takes the place of an on-screen presenter: show and hide requests become text entries in one
 * list, in call order, and the advert being shown is kept for tests to inspect.
 */
using System.Collections.Generic;
using Carom.Platform.Simulated.Ads;

namespace Carom.Platform.Simulated.Tests.Ads;

/// <summary>A presenter that writes down what it was asked to show and hide.</summary>
internal sealed class RecordingPresenter : IAdPresenter
{
    public List<string> Calls { get; } = [];

    /// <summary>
    /// Null before the first show and after a hide, whichever advert was hidden.
    /// </summary>
    public AdPresentation? Advert { get; private set; }

    public void ShowAdvert(AdPresentation advert)
    {
        Advert = advert;
        Calls.Add("show-advert:" + advert.Format);
    }

    public void HideAdvert(AdPresentation advert)
    {
        Advert = null;
        Calls.Add("hide-advert:" + advert.Format);
    }

    public void ShowBanner(BannerAd banner) => Calls.Add("show-banner");

    public void HideBanner(BannerAd banner) => Calls.Add("hide-banner");

    public void ShowDebugger(MediationDebugger debugger) => Calls.Add("show-debugger");

    public void HideDebugger(MediationDebugger debugger) => Calls.Add("hide-debugger");
}
