using System;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>One toast's interface: a rounded plate with a text label, laid out by the toast area.</summary>
[UI(Path)]
public sealed class ToastView : View
{
    /// <summary>The content key of a toast's asset.</summary>
    public const string Path = "Assets/Framework/Runtime/UI/Res/Toast.prefab";

    /// <summary>The label at "content/Text"; null when the asset has none.</summary>
    [TransformPath("content/Text")]
    public Text? Text { get; private set; }

    /// <summary>How the toast takes part in the area's layout; taken from the root (added when missing) when the view starts.</summary>
    public LayoutElement? LayoutElement { get; private set; }

    public override UILevel UILevel => UILevel.Toast;

    public override bool IsSingle => false;

    /// <summary>Raised once when the toast's view goes away: dismissed, or closed with the area that holds it.</summary>
    internal event Action? Closed;

    protected internal override void Start()
    {
        // A toast flying away must be able to leave the layout, so the root always gets one.
        LayoutElement = Go!.GetComponent<LayoutElement>() ?? Go.AddComponent<LayoutElement>();
    }

    protected internal override void OnVmChange()
    {
    }

    protected internal override void OnClose()
    {
        Action? closed = Closed;
        Closed = null;
        closed?.Invoke();
    }
}
