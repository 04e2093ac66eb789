using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Carom.Engine.Content;
using Carom.Engine.Scene;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// A picture cut from a texture: a pixel rectangle of it (x, y from the texture's top-left,
/// width, height; all zero means the whole texture) and nine-slice borders in pixels (left,
/// bottom, right, top) that sliced images keep unstretched. Written as an ".asset" of type
/// Sprite, or taken from a ".png" whole: loading a PNG key as a sprite gives its full-image sprite.
/// </summary>
public sealed class Sprite : DataAsset
{
    // One whole-texture sprite per texture, held only as long as the texture lives: derived data, not a run's state.
    private static readonly ConditionalWeakTable<Texture, Sprite> WholeTextureSprites = [];

    [SerializeField]
    private Texture? texture;

    [SerializeField]
    private Vector4 rect;

    [SerializeField]
    private Vector4 border;

    [SerializeField]
    private float pixelsPerUnit = 100f;

    public Texture? Texture => texture;

    /// <summary>The pixel rectangle: x, y from the texture's top-left, width, height.</summary>
    public Vector4 PixelRect => rect == Vector4.Zero && texture is not null ? new Vector4(0f, 0f, texture.Width, texture.Height) : rect;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border => border;

    /// <summary>Pixels per canvas unit at a pixels-per-unit multiplier of 1 is this over 100.</summary>
    public float PixelsPerUnit => pixelsPerUnit;

    public bool HasBorder => border != Vector4.Zero;

    /// <summary>The size of the picture in pixels.</summary>
    public Vector2 Size => new(PixelRect.Z, PixelRect.W);

    /// <summary>Texture coordinates of the picture's top-left and bottom-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Uv
    {
        get
        {
            if (texture is null)
            {
                return (Vector2.Zero, Vector2.One);
            }

            Vector4 r = PixelRect;
            return (new Vector2(r.X / texture.Width, r.Y / texture.Height), new Vector2((r.X + r.Z) / texture.Width, (r.Y + r.W) / texture.Height));
        }
    }

    /// <summary>A sprite over <paramref name="texture"/>: the whole texture unless a pixel rectangle is given.</summary>
    public static Sprite Create(Texture texture, Vector4? pixelRect = null, Vector4? border = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var sprite = new Sprite
        {
            texture = texture,
            rect = pixelRect ?? Vector4.Zero,
            border = border ?? Vector4.Zero,
            pixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f,
        };
        sprite.Name = texture.Name;
        return sprite;
    }

    /// <summary>The one whole-image sprite of <paramref name="texture"/>, made on first use.</summary>
    public static Sprite FromTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return WholeTextureSprites.GetValue(texture, static t => Create(t));
    }
}
