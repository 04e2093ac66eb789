using Carom.Engine.Scene;

namespace Carom.Engine.Rendering;

/// <summary>
/// A text label in the world (a block's hit points): drawn at the object's position, its size
/// in world units, either lying in the object's plane or turned to face the camera.
/// </summary>
public sealed class WorldText : Behaviour
{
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

    /// <summary>Turn to face the camera instead of lying in the object's XZ plane.</summary>
    public bool FaceCamera;

    /// <summary>Whether simple markup (&lt;color=#RRGGBB&gt;, &lt;b&gt;) is read.</summary>
    public bool RichText;

    protected internal override void OnEnable() => RenderRegistry.Add(MeshRenderer.Registry.Texts, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(MeshRenderer.Registry.Texts, this);
}
