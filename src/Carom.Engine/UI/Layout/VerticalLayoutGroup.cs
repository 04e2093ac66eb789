using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// Stacks its active children from the top down, inside its padding, with
/// <see cref="Spacing"/> between them. Children with a <see cref="LayoutElement"/> that ignores
/// layout keep their own placement. When it controls a child's height the child gets its
/// preferred height (layout element, its own layout group, its text, or else its current
/// height), plus a share of the spare height when expanding; otherwise the child keeps its
/// height. Widths work the same way across. <see cref="ChildAlignment"/> places the stack and
/// the narrower children.
/// </summary>
public sealed class VerticalLayoutGroup : UIBehaviour
{
    [SerializeField]
    private RectOffset padding = new();

    [SerializeField]
    private float spacing;

    [SerializeField]
    private TextAnchor childAlignment;

    [SerializeField]
    private bool childControlWidth = true;

    [SerializeField]
    private bool childControlHeight = true;

    [SerializeField]
    private bool childForceExpandWidth = true;

    [SerializeField]
    private bool childForceExpandHeight;

    public RectOffset Padding
    {
        get => padding;
        set => padding = value ?? new RectOffset();
    }

    public float Spacing
    {
        get => spacing;
        set => spacing = value;
    }

    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set => childAlignment = value;
    }

    public bool ChildControlWidth
    {
        get => childControlWidth;
        set => childControlWidth = value;
    }

    public bool ChildControlHeight
    {
        get => childControlHeight;
        set => childControlHeight = value;
    }

    public bool ChildForceExpandWidth
    {
        get => childForceExpandWidth;
        set => childForceExpandWidth = value;
    }

    public bool ChildForceExpandHeight
    {
        get => childForceExpandHeight;
        set => childForceExpandHeight = value;
    }
}
