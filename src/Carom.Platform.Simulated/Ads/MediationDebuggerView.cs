/*
 * Shows the debugger's state lines in an overlay whose widgets Create builds and Show and Hide
 * then switch on and off. Show takes the debugger to read from and fills the text at once; after
 * that Update rewrites the text at a fixed pace. The view only reads: whether the debugger is open
 * is decided in MediationDebugger, which the close button calls.
 */
using System.Numerics;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Platform.Simulated.Ads;

/// <summary>The mediation debugger overlay: a panel over the top of the screen with the SDK's state, one line per unit, and a close button.</summary>
internal sealed class MediationDebuggerView : Carom.Engine.Scene.Behaviour
{
    public const string ObjectName = "MediationDebugger";

    // Units change state a few times a second at most; a slower refresh keeps the text from
    // being rebuilt every frame.
    private const float RefreshSeconds = 0.25f;

    private MediationDebugger? debugger;
    private float sinceRefresh;

    internal Text? Lines { get; private set; }

    internal Button? CloseButton { get; private set; }

    public static MediationDebuggerView Create()
    {
        Canvas canvas = AdWidgets.RootCanvas(ObjectName, 1100);
        MediationDebuggerView view = canvas.SceneObject.AddComponent<MediationDebuggerView>();
        RectTransform panel = AdWidgets.Element("Panel", canvas.RectTransform, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(-64f, 460f));
        AdWidgets.Panel(panel, new Color(0.02f, 0.02f, 0.05f, 0.92f), blocksPointer: true);
        AdWidgets.Panel(AdWidgets.Element("Edge", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 8f)), AdWidgets.Cyan);
        view.Lines = AdWidgets.Label(AdWidgets.Fill("Lines", panel, 36f, 130f, 36f, 40f), string.Empty, 30f, Color.White, FontStyle.Normal, TextAnchor.UpperLeft);
        RectTransform close = AdWidgets.At("CloseButton", panel, new Vector2(1f, 0f), new Vector2(-150f, 70f), new Vector2(220f, 90f));
        view.CloseButton = AdWidgets.Button(close, AdWidgets.Cyan, "Close", 40f, AdWidgets.Navy, out _);
        // Goes through the debugger rather than this view's own Hide, so that IsShowing is cleared
        // as well; hiding the view alone would leave it true, and the next MediationDebugger.Show
        // would return at once.
        view.CloseButton.OnClick.AddListener(() => view.debugger?.Hide());
        return view;
    }

    public void Show(MediationDebugger shown)
    {
        debugger = shown;
        SceneObject.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        debugger = null;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        sinceRefresh += Carom.Engine.Loop.Time.UnscaledDeltaTime;
        if (sinceRefresh >= RefreshSeconds)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        // Restarts from zero and drops any excess, also when Show calls this: at 60 frames a
        // second the text is rebuilt about every 15 frames.
        sinceRefresh = 0f;
        if (debugger is not null && Lines is not null)
        {
            Lines.Value = string.Join("\n", debugger.Lines());
        }
    }
}
