using System;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// The world's labels (a block's hit points) set in window pixels with the interface font, so
/// that they stay crisp whatever the world's render scale and window size: each label of a
/// built <see cref="WorldDrawList"/> is anchored where its object projects, at the height its
/// object's distance gives it, raised to a readable minimum and narrowed to the width its object
/// holds, and drawn anti-aliased from the font's atlas for that pixel size, outlined for contrast.
/// The result is a <see cref="UIDrawList"/> in window pixels (y up, one canvas unit a pixel) that
/// a backend draws over the world like a canvas. Reused from frame to frame: nothing is
/// allocated once its lists have grown to the scene's labels.
/// </summary>
public sealed class WorldLabelBatch
{
    /// <summary>Labels are never set smaller than this many window pixels high when their object has the room.</summary>
    public const float MinReadablePixels = 16f;

    /// <summary>The least a label is set at when its object is too narrow for the readable size.</summary>
    public const float LeastPixels = 10f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    /// <summary>What to draw, in window pixels with y up.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>
    /// The pixel height of a label: its <paramref name="natural"/> height held at
    /// <see cref="MinReadablePixels"/> at least, then lowered (to <see cref="LeastPixels"/> at
    /// most) until its text, <paramref name="widthPerPixel"/> wide for each pixel of height,
    /// fits <paramref name="maxWidth"/> (0 for no limit).
    /// </summary>
    public static float FitPixels(float natural, float widthPerPixel, float maxWidth)
    {
        float size = MathF.Max(natural, MinReadablePixels);
        if (maxWidth > 0f && widthPerPixel > 0f && size * widthPerPixel > maxWidth)
        {
            size = MathF.Max(LeastPixels, maxWidth / widthPerPixel);
        }

        return size;
    }

    /// <summary>
    /// Sets the labels of <paramref name="world"/> (built for its buffer) for a window of
    /// <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels, in the list's
    /// order, so a nearer label covers a farther one. Returns the number of labels set.
    /// </summary>
    public int Build(WorldDrawList world, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(world);
        DrawList.Clear();
        Vector2 buffer = world.BufferSize;
        if (buffer.X <= 0f || buffer.Y <= 0f || windowWidth <= 0 || windowHeight <= 0)
        {
            return 0;
        }

        float sx = windowWidth / buffer.X;
        float sy = windowHeight / buffer.Y;
        var scaling = new CanvasScaling(1f, new Vector2(windowWidth, windowHeight), Vector2.Zero);
        IFontMetrics metrics = Fonts.Metrics;
        Texture? atlas = null;
        int runStart = 0;
        int labels = 0;
        for (int i = 0; i < world.Count; i++)
        {
            ref readonly WorldDrawItem item = ref world[i];
            if (item.Kind != WorldDrawItemKind.Label || string.IsNullOrEmpty(item.Text))
            {
                continue;
            }

            float natural = item.Size * sy;
            float naturalWidth = Measure(metrics, item.Text, natural);
            float size = FitPixels(natural, naturalWidth / natural, item.HalfWidth * 2f * sx);
            Texture? labelAtlas = metrics.GetAtlas(size);
            if (labels > 0 && !ReferenceEquals(labelAtlas, atlas))
            {
                Flush(atlas, runStart, scaling);
                runStart = DrawList.Indices.Count;
            }

            atlas = labelAtlas;
            float width = Measure(metrics, item.Text, size);
            Vector2 centre = new(item.Centre.X * sx, windowHeight - (item.Centre.Y * sy));

            // Digits stand on the baseline and reach about three quarters of the ascent.
            var pen = new Vector2(MathF.Round(centre.X - (width / 2f)), MathF.Round(centre.Y - (metrics.GetAscent(size) * 0.36f)));
            if (item.Outline.A > 0)
            {
                float reach = MathF.Max(1f, item.OutlineWidth * sy * size / natural);
                Color outline = ToColor(item.Outline);
                foreach (Vector2 direction in OutlineDirections)
                {
                    AddGlyphs(metrics, item.Text, size, pen + (direction * reach), outline);
                }
            }

            AddGlyphs(metrics, item.Text, size, pen, ToColor(item.Color));
            labels++;
        }

        if (labels > 0)
        {
            Flush(atlas, runStart, scaling);
        }

        return labels;
    }

    private static float Measure(IFontMetrics metrics, string text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            width += metrics.GetAdvance(text[i], FontStyle.Bold, size);
        }

        return width;
    }

    private static Color ToColor(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private void AddGlyphs(IFontMetrics metrics, string text, float size, Vector2 pen, Color color)
    {
        float x = pen.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (metrics.TryGetGlyph(cp, FontStyle.Bold, size, size, out GlyphQuad quad))
            {
                var at = new Vector2(x, pen.Y);
                AddQuad(at + quad.Min, at + quad.Max, color, quad.UvMin, quad.UvMax);
            }

            x += metrics.GetAdvance(cp, FontStyle.Bold, size);
        }
    }

    private void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = DrawList.Vertices.Count;
        // As a canvas quad: bottom-left, top-left, top-right, bottom-right; texture rows run top-down.
        DrawList.Vertices.Add(new UIVertex(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        DrawList.Vertices.Add(new UIVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMin.Y)));
        DrawList.Vertices.Add(new UIVertex(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        DrawList.Vertices.Add(new UIVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMax.Y)));
        DrawList.Indices.Add(start);
        DrawList.Indices.Add(start + 1);
        DrawList.Indices.Add(start + 2);
        DrawList.Indices.Add(start + 2);
        DrawList.Indices.Add(start + 3);
        DrawList.Indices.Add(start);
    }

    private void Flush(Texture? atlas, int start, CanvasScaling scaling)
    {
        int count = DrawList.Indices.Count - start;
        if (count > 0)
        {
            DrawList.Commands.Add(new UIDrawCommand(atlas, start, count, false, default, scaling));
        }
    }
}
