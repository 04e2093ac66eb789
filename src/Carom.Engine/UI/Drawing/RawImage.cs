using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Drawing;

/// <summary>Draws a whole texture (or the part <see cref="UvRect"/> selects) stretched over the rectangle.</summary>
public class RawImage : Graphic
{
    [SerializeField]
    private Texture? texture;

    [SerializeField]
    private Vector4 uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => texture;
        set
        {
            if (!ReferenceEquals(texture, value))
            {
                texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates (x, y from the top-left, width, height).</summary>
    public Rect UvRect
    {
        get => new(uvRect.X, uvRect.Y, uvRect.Z, uvRect.W);
        set
        {
            uvRect = new Vector4(value.X, value.Y, value.Width, value.Height);
            SetVerticesDirty();
        }
    }

    public override Texture? MainTexture => texture;

    protected override void OnPopulateMesh(UIMesh target)
    {
        Rect r = RectTransform.Rect;
        Rect uv = UvRect;
        target.AddQuad(r.Min, r.Max, Color, uv.Min, uv.Max);
    }
}
