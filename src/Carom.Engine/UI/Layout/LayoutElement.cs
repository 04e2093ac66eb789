using Carom.Engine.Scene;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Tells the layout group above how big this element wants to be (values below 0 are unset and
/// leave the decision to the element's content), or, with <see cref="IgnoreLayout"/>, keeps the
/// element out of the group's layout entirely: it keeps its own placement and takes no space.
/// </summary>
public sealed class LayoutElement : UIBehaviour
{
    [SerializeField]
    private bool ignoreLayout;

    [SerializeField]
    private float minWidth = -1f;

    [SerializeField]
    private float minHeight = -1f;

    [SerializeField]
    private float preferredWidth = -1f;

    [SerializeField]
    private float preferredHeight = -1f;

    [SerializeField]
    private float flexibleWidth = -1f;

    [SerializeField]
    private float flexibleHeight = -1f;

    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set => ignoreLayout = value;
    }

    public float MinWidth
    {
        get => minWidth;
        set => minWidth = value;
    }

    public float MinHeight
    {
        get => minHeight;
        set => minHeight = value;
    }

    public float PreferredWidth
    {
        get => preferredWidth;
        set => preferredWidth = value;
    }

    public float PreferredHeight
    {
        get => preferredHeight;
        set => preferredHeight = value;
    }

    /// <summary>Share of the spare width this element takes, relative to its siblings.</summary>
    public float FlexibleWidth
    {
        get => flexibleWidth;
        set => flexibleWidth = value;
    }

    /// <summary>Share of the spare height this element takes, relative to its siblings.</summary>
    public float FlexibleHeight
    {
        get => flexibleHeight;
        set => flexibleHeight = value;
    }
}
