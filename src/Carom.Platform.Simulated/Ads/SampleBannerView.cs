using System.Numerics;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Platform.Simulated.Ads;

/// <summary>The sample banner: a strip across the bottom (or top) of the screen in the banner's background colour, the sample creative centred on it.</summary>
internal sealed class SampleBannerView : Carom.Engine.Scene.Behaviour
{
    public const string ObjectName = "SampleBanner";

    /// <summary>Height of a fixed (not adaptive) banner in reference units: the bottom 150 of the 1920.</summary>
    public const float FixedHeight = 150f;

    private BannerAd? banner;

    internal Image? Strip { get; private set; }

    internal Text? Label { get; private set; }

    public static SampleBannerView Create()
    {
        Canvas canvas = AdWidgets.RootCanvas(ObjectName, 900);
        SampleBannerView view = canvas.SceneObject.AddComponent<SampleBannerView>();
        RectTransform strip = AdWidgets.Element("Strip", canvas.RectTransform, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, FixedHeight));
        view.Strip = AdWidgets.Panel(strip, Color.Gray, blocksPointer: true);
        RectTransform creative = AdWidgets.At("Creative", strip, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 120f));
        AdWidgets.Panel(creative, new Color(0.42f, 0.42f, 0.42f));
        view.Label = AdWidgets.Label(AdWidgets.Fill("Label", creative), "SAMPLE BANNER - Carom: bounce, merge, win", 40f, Color.White, FontStyle.Bold);
        return view;
    }

    public void Show(BannerAd shown)
    {
        banner = shown;
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        banner = null;
        SceneObject.SetActive(false);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (banner is null || Strip is null)
        {
            return;
        }

        Strip.Color = banner.BackgroundColor;
        RectTransform rt = Strip.RectTransform;
        bool top = banner.Position == BannerPosition.TopCenter;
        Vector2 anchor = top ? new Vector2(0f, 1f) : Vector2.Zero;
        if (rt.AnchorMin != anchor)
        {
            rt.AnchorMin = anchor;
            rt.AnchorMax = new Vector2(1f, anchor.Y);
            rt.Pivot = new Vector2(0.5f, anchor.Y);
        }

        // An adaptive banner takes the height a 320 x 50 advert has at the screen's width.
        float height = banner.IsAdaptive ? rt.ParentRect!.Size.X * 50f / 320f : FixedHeight;
        if (rt.SizeDelta.Y != height)
        {
            rt.SizeDelta = new Vector2(0f, height);
        }
    }
}
