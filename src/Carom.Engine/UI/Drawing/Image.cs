using System;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Drawing;

/// <summary>
/// Draws a sprite (or a plain rectangle without one) in its colour: stretched
/// (<see cref="ImageType.Simple"/>), nine-sliced (<see cref="ImageType.Sliced"/>, corners at their
/// pixel size divided by <see cref="PixelsPerUnitMultiplier"/>, shrunk in proportion when the
/// rectangle is smaller than two borders; a middle drawn smaller than its pixels shows their
/// centre, see <see cref="MiddleBand"/>) or partly filled (<see cref="ImageType.Filled"/>, from
/// the fill origin by <see cref="FillAmount"/>, texture cut in step).
/// </summary>
public class Image : Graphic
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private ImageType type;

    [SerializeField]
    private FillMethod fillMethod;

    [SerializeField]
    private float fillAmount = 1f;

    [SerializeField]
    private int fillOrigin;

    [SerializeField]
    private bool fillCenter = true;

    [SerializeField]
    private float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                SetVerticesDirty();
            }
        }
    }

    public ImageType Type
    {
        get => type;
        set => SetField(ref type, value);
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => SetField(ref fillMethod, value);
    }

    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetField(ref fillAmount, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Where filling starts: 0 the left or bottom edge, 1 the right or top edge.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => SetField(ref fillOrigin, value);
    }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter
    {
        get => fillCenter;
        set => SetField(ref fillCenter, value);
    }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => SetField(ref pixelsPerUnitMultiplier, value > 0.01f ? value : 0.01f);
    }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float BorderScale => 1f / ((sprite?.PixelsPerUnit ?? 100f) / 100f * pixelsPerUnitMultiplier);

    /// <summary>Sets the rectangle's size to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            RectTransform.SizeDelta = sprite.Size;
        }
    }

    protected override void OnPopulateMesh(UIMesh target)
    {
        Rect r = RectTransform.Rect;
        (Vector2 uvMin, Vector2 uvMax) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
                BuildSliced(target, r, uvMin, uvMax);
                break;
            case ImageType.Filled:
                BuildFilled(target, r, uvMin, uvMax);
                break;
            default:
                target.AddQuad(r.Min, r.Max, Color, uvMin, uvMax);
                break;
        }
    }

    /// <summary>The four x (or y) positions of a nine-slice layout along one axis; borders that do not fit shrink in proportion.</summary>
    public static void SliceAxis(float min, float max, float first, float second, Span<float> stops)
    {
        float size = max - min;
        float sum = first + second;
        if (sum > size && sum > 0f)
        {
            float k = size / sum;
            first *= k;
            second *= k;
        }

        stops[0] = min;
        stops[1] = min + first;
        stops[2] = max - second;
        stops[3] = max;
    }

    /// <summary>
    /// The texture coordinates the middle cell of a nine-slice axis shows, given those of its band
    /// (<paramref name="from"/> to <paramref name="to"/>, either way round, on a texture
    /// <paramref name="textureSize"/> pixels across) and its drawn length in units: the whole band,
    /// unless it is drawn shorter than its pixels at <paramref name="unitsPerTexel"/> (the borders'
    /// scale), when the band narrows about its centre to keep the borders' pixels per unit. The
    /// middle is the part meant to be stretched, so its centre stands for all of it; squeezed whole,
    /// a band of 40 texture rows drawn 2 pixels tall makes the renderer sample a far smaller mipmap,
    /// whose blurred edge reaches past the rounded corners as a line through the middle of a pill.
    /// </summary>
    public static (float From, float To) MiddleBand(float from, float to, float drawn, float textureSize, float unitsPerTexel)
    {
        float natural = MathF.Abs(to - from) * textureSize * unitsPerTexel;
        if (drawn >= natural || natural <= 0f)
        {
            return (from, to);
        }

        float k = MathF.Max(drawn, 0f) / natural;
        float mid = (from + to) * 0.5f;
        return (mid + ((from - mid) * k), mid + ((to - mid) * k));
    }

    private void BuildSliced(UIMesh target, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        Sprite s = sprite!;
        Vector4 b = s.Border;
        Texture tex = s.Texture!;
        float scale = BorderScale;
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        SliceAxis(r.XMin, r.XMax, b.X * scale, b.Z * scale, xs);
        SliceAxis(r.YMin, r.YMax, b.Y * scale, b.W * scale, ys);

        // Texture coordinates: u left to right; v top to bottom, so the bottom border is near uvMax.Y.
        Span<float> us = [uvMin.X, uvMin.X + (b.X / tex.Width), uvMax.X - (b.Z / tex.Width), uvMax.X];
        Span<float> vs = [uvMax.Y, uvMax.Y - (b.Y / tex.Height), uvMin.Y + (b.W / tex.Height), uvMin.Y];
        (float midU0, float midU1) = MiddleBand(us[1], us[2], xs[2] - xs[1], tex.Width, scale);
        (float midV0, float midV1) = MiddleBand(vs[1], vs[2], ys[2] - ys[1], tex.Height, scale);
        for (int col = 0; col < 3; col++)
        {
            float u0 = col == 1 ? midU0 : us[col], u1 = col == 1 ? midU1 : us[col + 1];
            for (int row = 0; row < 3; row++)
            {
                if (!fillCenter && col == 1 && row == 1)
                {
                    continue;
                }

                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f)
                {
                    continue;
                }

                float v0 = row == 1 ? midV0 : vs[row], v1 = row == 1 ? midV1 : vs[row + 1];
                target.AddQuad(new Vector2(xs[col], ys[row]), new Vector2(xs[col + 1], ys[row + 1]), Color, new Vector2(u0, v1), new Vector2(u1, v0));
            }
        }
    }

    private void BuildFilled(UIMesh target, Rect r, Vector2 uvMin, Vector2 uvMax)
    {
        if (fillAmount <= 0f)
        {
            return;
        }

        Vector2 min = r.Min, max = r.Max;
        Vector2 tMin = uvMin, tMax = uvMax;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fillAmount;
            float du = (uvMax.X - uvMin.X) * fillAmount;
            if (fillOrigin == 1)
            {
                min.X = r.XMax - w;
                tMin.X = uvMax.X - du;
            }
            else
            {
                max.X = r.XMin + w;
                tMax.X = uvMin.X + du;
            }
        }
        else
        {
            float h = r.Height * fillAmount;
            float dv = (uvMax.Y - uvMin.Y) * fillAmount;
            if (fillOrigin == 1)
            {
                // From the top: the top texture row stays, the cut is lower down.
                min.Y = r.YMax - h;
                tMax.Y = uvMin.Y + dv;
            }
            else
            {
                max.Y = r.YMin + h;
                tMin.Y = uvMax.Y - dv;
            }
        }

        target.AddQuad(min, max, Color, tMin, tMax);
    }

    private void SetField<T>(ref T field, T value)
    {
        if (!Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
