using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>
/// The shared area the visible toasts live in, as sub-views; its asset's layout arranges them.
/// One per process while it is open; closing every window destroys it, and the next toast opens
/// a new one.
/// </summary>
[UI(Path)]
public sealed class ToastContent : View
{
    /// <summary>The content key of the area's asset.</summary>
    public const string Path = "Assets/Framework/Runtime/UI/Res/ToastContent.prefab";

    public override UILevel UILevel => UILevel.Toast;

    protected internal override void OnVmChange()
    {
    }
}
