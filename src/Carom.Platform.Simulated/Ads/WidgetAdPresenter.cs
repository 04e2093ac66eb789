using Carom.Engine.Scene;

namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// Draws the SDK's adverts with the engine's widget kit, each on a canvas of its own above the
/// game: the full-screen sample advert, the banner strip and the mediation debugger. The
/// canvases are made when first needed, kept across scenes, and switched off while hidden.
/// The SDK's default presenter.
/// </summary>
public sealed class WidgetAdPresenter : IAdPresenter
{
    private SampleAdvertView? advert;
    private SampleBannerView? banner;
    private MediationDebuggerView? debugger;

    internal SampleAdvertView? AdvertView => Alive(advert);

    internal SampleBannerView? BannerView => Alive(banner);

    internal MediationDebuggerView? DebuggerView => Alive(debugger);

    public void ShowAdvert(AdPresentation advert) => (Alive(this.advert) ?? (this.advert = SampleAdvertView.Create())).Show(advert);

    public void HideAdvert(AdPresentation advert) => Alive(this.advert)?.Hide();

    public void ShowBanner(BannerAd banner) => (Alive(this.banner) ?? (this.banner = SampleBannerView.Create())).Show(banner);

    public void HideBanner(BannerAd banner) => Alive(this.banner)?.Hide();

    public void ShowDebugger(MediationDebugger debugger) => (Alive(this.debugger) ?? (this.debugger = MediationDebuggerView.Create())).Show(debugger);

    public void HideDebugger(MediationDebugger debugger) => Alive(this.debugger)?.Hide();

    private static T? Alive<T>(T? view)
        where T : Behaviour => view is null || view.IsDestroyed ? null : view;
}
