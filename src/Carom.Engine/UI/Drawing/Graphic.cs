using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// Something drawn on a canvas: it builds a mesh (vertices with position, colour and texture
/// coordinates, in its local space) when its look or its rectangle changed, lets the
/// <see cref="IMeshModifier"/> components on its object change that mesh, and is drawn exactly
/// as the mesh then stands. With <see cref="RaycastTarget"/> it also receives pointer hits
/// over its rectangle, whatever it draws.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    [SerializeField]
    private Color color = Color.White;

    [SerializeField]
    private bool raycastTarget = true;

    [SerializeField]
    private bool maskable = true;

    private readonly UIMesh mesh = new();
    private bool verticesDirty = true;
    private int builtRectRevision = -1;
    private float pixelScale = 1f;

    /// <summary>The graphic's colour; vertices take it.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Whether pointer hits over the rectangle stop at this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Whether the rectangle masks of its parents clip it.</summary>
    public bool Maskable
    {
        get => maskable;
        set => maskable = value;
    }

    /// <summary>A colour multiplied in when drawing, not saved; selectables use it for their state tints.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The texture the mesh's coordinates refer to; null draws untextured (plain colour).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Window pixels per canvas unit when the graphic was last drawn (1 before that).</summary>
    public float PixelScale => pixelScale;

    /// <summary>Asks for the mesh to be built again before it is next used.</summary>
    public void SetVerticesDirty() => verticesDirty = true;

    /// <summary>Marks everything for rebuilding: the mesh and anything the graphic lays out.</summary>
    public virtual void SetAllDirty() => verticesDirty = true;

    /// <summary>
    /// The mesh as it will be drawn, rebuilt first when the graphic, its rectangle or its
    /// modifiers asked for it. Valid until the next call.
    /// </summary>
    public UIMesh GetMesh()
    {
        RectTransform rt = RectTransform;
        rt.EnsureLayout();
        if (verticesDirty || rt.RectRevision != builtRectRevision || IsStale())
        {
            Rebuild(rt);
        }

        return mesh;
    }

    /// <summary>Builds the graphic's own vertices into <paramref name="target"/>, in local space around the pivot.</summary>
    protected abstract void OnPopulateMesh(UIMesh target);

    /// <summary>Called when the drawing scale changes; graphics that depend on pixels (text) rebuild.</summary>
    protected virtual void OnPixelScaleChanged() => SetVerticesDirty();

    /// <summary>Whether something the graphic depends on (beyond its fields and rectangle) changed since the last build.</summary>
    protected virtual bool IsStale() => false;

    protected internal override void OnEnable() => SetVerticesDirty();

    internal void SetPixelScale(float scale)
    {
        if (scale != pixelScale)
        {
            pixelScale = scale;
            OnPixelScaleChanged();
        }
    }

    private void Rebuild(RectTransform rt)
    {
        builtRectRevision = rt.RectRevision;
        verticesDirty = false;
        mesh.Clear();
        OnPopulateMesh(mesh);
        foreach (Component c in SceneObject.ComponentList)
        {
            if (c is IMeshModifier modifier && (c is not Behaviour b || b.Enabled) && !c.IsDestroyed)
            {
                modifier.ModifyMesh(mesh);
            }
        }

        // A modifier may have moved the rectangle's layout; what it built stands.
        builtRectRevision = rt.RectRevision;
    }
}
