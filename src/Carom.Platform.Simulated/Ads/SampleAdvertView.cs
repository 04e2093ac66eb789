/*
 * Draws one full-screen advert and passes the player's clicks on to it. Create makes the widgets
 * through Build; Show attaches an AdPresentation and Hide detaches it, leaving the widgets in
 * place for the next one. In between, Refresh copies the presentation's state to the bar, texts
 * and close button, and remembers the last values written so that labels are rebuilt only on a
 * change. The buttons change nothing here themselves: they call Close and Click on the
 * presentation.
 */
using System.Globalization;
using System.Numerics;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Platform.Simulated.Ads;

/// <summary>
/// The full-screen sample advert: a backdrop that takes every click, the "SAMPLE AD" card with
/// its creative and a "Learn more" button (a click on the advert), the countdown with its bar,
/// and the close button, which works only when the advert may be closed. It follows the
/// advert's state every frame.
/// </summary>
internal sealed class SampleAdvertView : Behaviour
{
    public const string ObjectName = "SampleAdvert";

    /// <summary>
    /// Null while nothing is shown; Refresh and both button listeners then do nothing.
    /// </summary>
    private AdPresentation? advert;
    /// <summary>
    /// The three shown fields hold what the labels were last written from; -1 marks them as out of
    /// date.
    /// </summary>
    private int shownSeconds = -1;
    private bool shownCanClose;
    private bool shownCountdownOver;

    internal Canvas? Canvas { get; private set; }

    internal Text? Title { get; private set; }

    internal Text? Kind { get; private set; }

    internal Text? Countdown { get; private set; }

    internal Image? CountdownBar { get; private set; }

    internal Button? CloseButton { get; private set; }

    internal Text? CloseLabel { get; private set; }

    internal Button? LearnMoreButton { get; private set; }

    public static SampleAdvertView Create()
    {
        Canvas canvas = AdWidgets.RootCanvas(ObjectName, 1000);
        SampleAdvertView view = canvas.SceneObject.AddComponent<SampleAdvertView>();
        view.Canvas = canvas;
        view.Build(canvas.RectTransform);
        return view;
    }

    public void Show(AdPresentation shown)
    {
        advert = shown;
        // Forces the next Refresh to write the labels. Otherwise an interstitial that ended at 0
        // s, followed by a rewarded advert that also starts at 0 s, could match the remembered
        // values and keep the text "Ad finished".
        shownSeconds = -1;
        // Written here and not in Refresh, as the format belongs to the advert and does not change
        // with the countdown.
        Kind!.Value = shown.Format == AdFormat.Rewarded ? "Rewarded video - local test network" : "Interstitial - local test network";
        SceneObject.SetActive(true);
        // Replaces the previous advert's texts now rather than at the next Update.
        Refresh();
    }

    public void Hide()
    {
        advert = null;
        SceneObject.SetActive(false);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (advert is null)
        {
            return;
        }

        int seconds = advert.RemainingWholeSeconds;
        bool canClose = advert.CanClose;
        bool over = advert.IsCountdownOver;
        // Set before the early return below so that the bar moves smoothly between whole seconds.
        // With a duration of 5 s and 2 s remaining it is 1 - 2/5 = 0.6 full; a duration of zero
        // gives a full bar and avoids dividing by zero.
        CountdownBar!.FillAmount = advert.Duration > 0f ? 1f - (advert.Remaining / advert.Duration) : 1f;
        // Seconds alone are not enough: the right to close or the end of the countdown may change
        // while the whole number stays the same.
        if (seconds == shownSeconds && canClose == shownCanClose && over == shownCountdownOver)
        {
            return;
        }

        // Texts change once a second at most, so the labels rebuild only then.
        shownSeconds = seconds;
        shownCanClose = canClose;
        shownCountdownOver = over;
        string count = seconds.ToString(CultureInfo.InvariantCulture);
        // With 7 s left, a rewarded advert reads "Reward in 7 s" and an interstitial "Ad ends in 7
        // s".
        Countdown!.Value = advert.Format == AdFormat.Rewarded
            ? over ? "Reward earned" : "Reward in " + count + " s"
            : over ? "Ad finished" : "Ad ends in " + count + " s";
        Countdown.Color = over ? AdWidgets.Green : Color.White;
        // The button follows CanClose, not the end of the countdown. Until closing is allowed it
        // is disabled and dimmed, and its label shows the seconds left in place of "Close".
        CloseButton!.Interactable = canClose;
        CloseButton.TargetGraphic!.Color = canClose ? Color.White : AdWidgets.Dim;
        CloseLabel!.Value = canClose ? "Close" : count + " s";
        CloseLabel.Color = canClose ? AdWidgets.Navy : Color.White;
    }

    private void Build(RectTransform root)
    {
        AdWidgets.Panel(AdWidgets.Fill("Backdrop", root), new Color(0.03f, 0.04f, 0.09f, 1f), blocksPointer: true);

        // Anchored to both top corners with no extra width, so it spans the screen at a height of
        // 190.
        RectTransform top = AdWidgets.Element("TopBar", root, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 190f));
        // Takes the left 70% of the bar, less a margin of 56, which leaves the right end to the
        // close button.
        Countdown = AdWidgets.Label(AdWidgets.Element("Countdown", top, Vector2.Zero, new Vector2(0.7f, 1f), new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(-56f, 0f)), string.Empty, 50f, Color.White, FontStyle.Bold, TextAnchor.MiddleLeft);
        RectTransform close = AdWidgets.At("CloseButton", top, new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(200f, 110f));
        CloseButton = AdWidgets.Button(close, Color.White, "Close", 44f, AdWidgets.Navy, out Text closeLabel);
        CloseLabel = closeLabel;
        // Reads the field at the time of the click, so this one listener, added once, serves each
        // advert shown later.
        CloseButton.OnClick.AddListener(() => advert?.Close());

        RectTransform bar = AdWidgets.Element("CountdownTrack", top, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 12f));
        AdWidgets.Panel(bar, AdWidgets.Floor);
        CountdownBar = AdWidgets.Panel(AdWidgets.Fill("CountdownFill", bar), AdWidgets.Gold);
        // FillAmount, which Refresh sets, only has an effect on an image of the Filled type.
        CountdownBar.Type = ImageType.Filled;
        CountdownBar.FillMethod = FillMethod.Horizontal;

        RectTransform card = AdWidgets.At("Card", root, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(920f, 1280f));
        AdWidgets.Panel(card, AdWidgets.Navy);
        AdWidgets.Panel(AdWidgets.Element("Frame", card, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 16f)), AdWidgets.Gold);
        Title = AdWidgets.Label(AdWidgets.At("Title", card, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(860f, 170f)), "SAMPLE AD", 140f, AdWidgets.Gold, FontStyle.Bold);
        Kind = AdWidgets.Label(AdWidgets.At("Kind", card, new Vector2(0.5f, 1f), new Vector2(0f, -275f), new Vector2(860f, 70f)), string.Empty, 40f, Color.White);

        // The picture from here to the tagline is fixed decoration, so none of its parts is kept
        // in a field. The blocks and the ball are anchored at fractions of the panel, such as 0.3
        // across and 0.68 up.
        RectTransform creative = AdWidgets.At("Creative", card, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(760f, 560f));
        AdWidgets.Panel(creative, AdWidgets.Floor);
        AdWidgets.Panel(AdWidgets.Element("Wall", creative, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(14f, 0f)), AdWidgets.Cyan);
        AdWidgets.Panel(AdWidgets.Element("Wall2", creative, new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(14f, 0f)), AdWidgets.Cyan);
        AdWidgets.Panel(AdWidgets.At("Block", creative, new Vector2(0.3f, 0.68f), Vector2.Zero, new Vector2(150f, 110f)), new Color(1f, 0.35f, 0.37f));
        AdWidgets.Panel(AdWidgets.At("Block2", creative, new Vector2(0.68f, 0.55f), Vector2.Zero, new Vector2(150f, 110f)), AdWidgets.Green);
        AdWidgets.Panel(AdWidgets.At("Ball", creative, new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(60f, 60f)), AdWidgets.Gold);
        AdWidgets.Label(AdWidgets.Element("Tagline", creative, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(-40f, 70f)), "Bounce. Merge. Win.", 44f, Color.White, FontStyle.Bold);

        RectTransform learn = AdWidgets.At("LearnMore", card, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 130f));
        LearnMoreButton = AdWidgets.Button(learn, AdWidgets.Green, "Learn more", 50f, AdWidgets.Navy, out _);
        LearnMoreButton.OnClick.AddListener(() => advert?.Click());
        AdWidgets.Label(AdWidgets.At("Notice", root, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(1000f, 60f)), "This is a sample advert. No real advert network is used.", 32f, AdWidgets.Dim);
    }
}
