using Carom.Engine.Scene;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Sizes its own rectangle to what its content needs: the layout group on the same object (its
/// padding and children), or the text label on it. Applied before the layout groups below it
/// place their children, whenever canvases update.
/// </summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    [SerializeField]
    private FitMode horizontalFit;

    [SerializeField]
    private FitMode verticalFit;

    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set => horizontalFit = value;
    }

    public FitMode VerticalFit
    {
        get => verticalFit;
        set => verticalFit = value;
    }
}
