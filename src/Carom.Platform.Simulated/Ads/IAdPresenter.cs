namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// What draws the SDK's adverts: the full-screen advert, the banner and the mediation debugger.
/// The SDK keeps all their state; a presenter only shows it, and reads it every frame while
/// something is shown. Called on the main thread.
/// </summary>
public interface IAdPresenter
{
    void ShowAdvert(AdPresentation advert);

    void HideAdvert(AdPresentation advert);

    void ShowBanner(BannerAd banner);

    void HideBanner(BannerAd banner);

    void ShowDebugger(MediationDebugger debugger);

    void HideDebugger(MediationDebugger debugger);
}
