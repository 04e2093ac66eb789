using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>
/// A text label in the world (a block's hit points): drawn at the object's position, its size
/// in world units, either lying in the object's plane or turned to face the camera.
/// </summary>
public sealed class WorldText : Behaviour, IRegistrySlot
{
    private int registryIndex = -1;

    public string Text = string.Empty;

    /// <summary>Height of a line in world units.</summary>
    public float Size = 1f;

    public Color Color = Color.White;

    public Color OutlineColor = new(0f, 0f, 0f, 0.85f);

    /// <summary>Outline thickness as a fraction of <see cref="Size"/>; 0 for none.</summary>
    public float OutlineWidth = 0.08f;

    public bool Bold = true;

    /// <summary>
    /// The widest the text may be, in the object's own units along its X axis (scaled with it,
    /// so 0.9 on a block is nine tenths of the block's width); 0 for no limit. A longer text is
    /// drawn smaller.
    /// </summary>
    public float MaxWidth;

    /// <summary>
    /// The longest the text may be when it is set along the object's own X axis as that axis
    /// shows on screen (reading rightwards, or upwards where the axis stands upright), in world
    /// units; 0 sets it along the screen's rows within <see cref="MaxWidth"/>. A bar, turned or
    /// slanted, holds its label along its length.
    /// </summary>
    public float AxisMaxWidth;

    /// <summary>The room across the object's X axis for a text set along it, in world units along the object's own Z axis: the text's letters must fit there.</summary>
    public float AxisMaxHeight;

    /// <summary>
    /// The face the text must lie within, corners and all, when its object lies slantwise to the
    /// screen's rows (a square turned an eighth, a diamond on screen): a rectangle this long along
    /// the object's own X axis and <see cref="FaceDepth"/> deep along its Z axis, in world units,
    /// <see cref="FaceDrop"/> below the label; 0 for none. The text is centred on the face as it
    /// shows on screen and set no larger than fits it there (made smaller, narrowed, set in the
    /// pixel digits, and shortened last, like any label too long for its room).
    /// </summary>
    public float FaceWidth;

    /// <summary>The depth of the face along the object's own Z axis, in world units (see <see cref="FaceWidth"/>).</summary>
    public float FaceDepth;

    /// <summary>How far below the label its face lies, along the object's own Y axis, in world units: a label lifted clear of the face it is read on.</summary>
    public float FaceDrop;

    /// <summary>Turn to face the camera instead of lying in the object's XZ plane.</summary>
    public bool FaceCamera;

    /// <summary>Whether simple markup (&lt;color=#RRGGBB&gt;, &lt;b&gt;) is read.</summary>
    public bool RichText;

    int IRegistrySlot.RegistryIndex
    {
        get => registryIndex;
        set => registryIndex = value;
    }

    protected internal override void OnEnable() => RenderRegistry.AddSlot(MeshRenderer.Registry.Texts, this);

    protected internal override void OnDisable() => RenderRegistry.RemoveSlot(MeshRenderer.Registry.Texts, this);
}
