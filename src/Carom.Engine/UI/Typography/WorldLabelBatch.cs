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
/// object's distance gives it, raised to a readable minimum that scales with the window, always
/// fitted inside the width its object holds (made smaller, then narrowed, then smaller still),
/// and drawn anti-aliased from the font's atlas for that pixel size, outlined for contrast.
/// The result is a <see cref="UIDrawList"/> in window pixels (y up, one canvas unit a pixel) that
/// a backend draws over the world like a canvas. Reused from frame to frame: nothing is
/// allocated once its lists have grown to the scene's labels.
/// </summary>
public sealed partial class WorldLabelBatch
{
    /// <summary>
    /// Labels are set at least this many pixels high in a 540 x 960 window when their object has
    /// the room; the figure scales with the window (half of it in a window of half the size).
    /// </summary>
    public const float MinReadablePixels = 16f;

    /// <summary>
    /// A label too wide for its object is made smaller down to this many pixels (in a 540 x 960
    /// window, scaling with the window) before its letters are narrowed.
    /// </summary>
    public const float LeastPixels = 10f;

    /// <summary>The narrowest the letters of a label are drawn, as a share of their width.</summary>
    public const float CondensedWidth = 0.75f;

    /// <summary>The window the pixel figures above are given for.</summary>
    public static readonly Vector2 ReferenceWindow = new(540f, 960f);

    private static readonly Vector2[] OutlineDirections =
    [
        new(-1f, -1f), new(0f, -1f), new(1f, -1f), new(-1f, 0f), new(1f, 0f), new(-1f, 1f), new(0f, 1f), new(1f, 1f),
    ];

    /// <summary>
    /// Below this many pixels the interface font's letters blur into each other: a label that
    /// would be set smaller uses <see cref="PixelDigits"/> when they fit its object.
    /// </summary>
    public const float PixelDigitsBelow = 8.5f;

    // The share of a label's size its digits' ink covers, from the baseline up.
    private const float InkShare = 0.75f;

    private Texture? digitsAtlas;

    private readonly System.Collections.Generic.List<LabelBox> boxes = [];

    /// <summary>What to draw, in window pixels with y up.</summary>
    public UIDrawList DrawList { get; } = new();

    /// <summary>Where the letters (not their outline) of each label set by the last build lie, in the order drawn.</summary>
    public System.Collections.Generic.IReadOnlyList<LabelBox> LabelBoxes => boxes;

    /// <summary>How much larger than <see cref="ReferenceWindow"/> a window of <paramref name="width"/> x <paramref name="height"/> pixels is (the smaller ratio of its sides).</summary>
    public static float WindowScale(int width, int height) =>
        width <= 0 || height <= 0 ? 1f : MathF.Min(width / ReferenceWindow.X, height / ReferenceWindow.Y);

    /// <summary>
    /// The pixel height of a label and the share of their width its letters are drawn at, so that
    /// its text, <paramref name="widthPerPixel"/> wide for each pixel of height, always fits
    /// <paramref name="maxWidth"/> (0 for no limit): its <paramref name="natural"/> height held at
    /// <see cref="MinReadablePixels"/> (times <paramref name="windowScale"/>) at least; a text too
    /// wide is made smaller down to <see cref="LeastPixels"/> (times the scale), then its letters
    /// are narrowed down to <see cref="CondensedWidth"/>, and only then is it made smaller still.
    /// </summary>
    public static (float Pixels, float Condense) Fit(float natural, float widthPerPixel, float maxWidth, float windowScale)
    {
        float scale = windowScale > 0f ? windowScale : 1f;
        float size = MathF.Max(natural, MinReadablePixels * scale);
        if (maxWidth <= 0f || widthPerPixel <= 0f || size * widthPerPixel <= maxWidth)
        {
            return (size, 1f);
        }

        size = MathF.Max(LeastPixels * scale, maxWidth / widthPerPixel);
        float condense = MathF.Max(CondensedWidth, MathF.Min(1f, maxWidth / (size * widthPerPixel)));
        if (size * widthPerPixel * condense > maxWidth)
        {
            size = maxWidth / (widthPerPixel * condense);
        }

        return (size, condense);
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
        boxes.Clear();
        Vector2 buffer = world.BufferSize;
        if (buffer.X <= 0f || buffer.Y <= 0f || windowWidth <= 0 || windowHeight <= 0)
        {
            return 0;
        }

        float windowScale = WindowScale(windowWidth, windowHeight);
        float sx = windowWidth / buffer.X;
        float sy = windowHeight / buffer.Y;
        var scaling = new CanvasScaling(1f, new Vector2(windowWidth, windowHeight), Vector2.Zero);
        IFontMetrics metrics = Fonts.Metrics;
        Texture? atlas = null;
        int runStart = 0;
        int labels = 0;
        ReadOnlySpan<Vector2> points = world.Points;
        Span<Vector2> face = stackalloc Vector2[4];
        Span<Vector3> faceEdges = stackalloc Vector3[4];
        Span<char> shortened = stackalloc char[MaxShortenedLength];
        for (int i = 0; i < world.Count; i++)
        {
            ref readonly WorldDrawItem item = ref world[i];
            if (item.Kind != WorldDrawItemKind.Label || string.IsNullOrEmpty(item.Text))
            {
                continue;
            }

            Vector2 centre = new(item.Centre.X * sx, windowHeight - (item.Centre.Y * sy));
            int corners = 0;
            if (item.Count == 4)
            {
                // The face in window pixels with y up, from the label's centre.
                for (; corners < 4; corners++)
                {
                    Vector2 p = points[item.First + corners];
                    face[corners] = new Vector2(p.X * sx, windowHeight - (p.Y * sy)) - centre;
                }
            }

            ReadOnlySpan<Vector3> edges = faceEdges[..FaceEdges(face[..corners], faceEdges)];

            scoped ReadOnlySpan<char> text = item.Text;
            LabelSetting set = Choose(metrics, item, text, edges, centre, sx, sy, windowScale);
            if (!Legible(set) && TryShorten(text, shortened, out int length))
            {
                // Too long for its room even in the pixel digits: the number without its decimals.
                LabelSetting shorter = Choose(metrics, item, shortened[..length], edges, centre, sx, sy, windowScale);
                if (Legible(shorter) || shorter.Size > set.Size || !edges.IsEmpty)
                {
                    set = shorter;
                    text = shortened[..length];
                }
            }

            if (!Legible(set) && !edges.IsEmpty && PixelDigits.CanSet(text))
            {
                // Not even that fits its face: the digits as far inside it as they go, for a
                // number smaller than the digits is not read at all.
                TryPlaceDigits(text, edges, centre, out Vector2 nudge);
                set = new LabelSetting(set.Size, 1f, set.Direction, true, nudge);
            }

            Texture? labelAtlas = set.Pixel ? (digitsAtlas ??= PixelDigits.MakeAtlas()) : metrics.GetAtlas(set.Size);
            if (labels > 0 && !ReferenceEquals(labelAtlas, atlas))
            {
                Flush(atlas, runStart, scaling);
                runStart = DrawList.Indices.Count;
            }

            atlas = labelAtlas;
            if (set.Pixel)
            {
                AddPixelLabel(item, text, centre + set.Nudge, set.Direction, labelAtlas!);
            }
            else
            {
                AddFontLabel(metrics, item, text, centre, set, sy);
            }

            // The letters are the last quads added: the outline's copies come before them.
            boxes.Add(BoxOfLast(text.Length, set.Direction));

            labels++;
        }

        if (labels > 0)
        {
            Flush(atlas, runStart, scaling);
        }

        return labels;
    }

    /// <summary>
    /// How one label is set: along the screen's rows, or along its object's axis when the object
    /// gives one (a bar); with the interface font, or with <see cref="PixelDigits"/> when the font
    /// would come out below <see cref="PixelDigitsBelow"/> and the digits fit. A label with a
    /// face (its <paramref name="edges"/>, window pixels with y up from its <paramref name="centre"/>)
    /// is also kept inside it, corners and outline included.
    /// </summary>
    private static LabelSetting Choose(IFontMetrics metrics, in WorldDrawItem item, ReadOnlySpan<char> text, ReadOnlySpan<Vector3> edges, Vector2 centre, float sx, float sy, float windowScale)
    {
        float natural = item.Size * sy;
        float widthPerPixel = Measure(metrics, text, natural) / natural;
        float outline = item.Outline.A > 0 ? 2f * MathF.Max(1f, item.OutlineWidth * sy) : 0f;
        Vector2 direction = Vector2.UnitX;
        float length = item.HalfWidth * 2f * sx;
        float across = 0f;
        if (item.Axis != Vector2.Zero)
        {
            // In window pixels with y up; an axis within about six degrees of the rows or of
            // upright is taken as lying on them, so that its letters stay on whole pixels.
            var axis = new Vector2(item.Axis.X * sx, -item.Axis.Y * sy);
            length = axis.Length();
            direction = axis / length;
            direction = MathF.Abs(direction.Y) < 0.1f ? Vector2.UnitX : MathF.Abs(direction.X) < 0.1f ? Vector2.UnitY : direction;
            across = item.HalfHeight * (sx + sy);
        }

        // The outline reaches past the letters on every side: the room is what is left inside it.
        float room = length > 0f ? MathF.Max(1f, length - outline) : 0f;
        (float size, float condense) = Fit(natural, widthPerPixel, room, windowScale);
        float tallest = across > 0f ? MathF.Max(1f, across - outline) / InkShare : float.PositiveInfinity;
        if (size > tallest)
        {
            // Held lower by the room across: its letters need not be narrowed as much, if at all.
            size = tallest;
            condense = MathF.Min(1f, MathF.Max(condense, room / (size * widthPerPixel)));
        }

        if (!edges.IsEmpty)
        {
            float reachPerPixel = item.Outline.A > 0 ? item.OutlineWidth * sy / natural : -1f;
            (size, condense) = FitFace(metrics, text, edges, size, condense, reachPerPixel, LeastPixels * (windowScale > 0f ? windowScale : 1f));
        }

        // Along a slant the digits stand upright (see AddPixelGlyphs): the line is longer, and
        // across it each glyph takes its width and its height, each by its share of the slant.
        bool straight = direction == Vector2.UnitX || direction == Vector2.UnitY;
        float digitsLength = PixelDigits.Measure(text) / (straight ? 1f : MathF.Abs(direction.X));
        float digitsAcross = straight ? PixelDigits.Height : (3f * MathF.Abs(direction.Y)) + (PixelDigits.Height * MathF.Abs(direction.X));
        if (size < PixelDigitsBelow && length > 0f && PixelDigits.CanSet(text)
            && digitsLength <= length && (across <= 0f || digitsAcross <= across))
        {
            // The digits' one-pixel outline may lie on the object's edge; the lit pixels stay inside.
            if (edges.IsEmpty)
            {
                return new LabelSetting(size, 1f, direction, true, Vector2.Zero);
            }

            if (TryPlaceDigits(text, edges, centre, out Vector2 nudge))
            {
                return new LabelSetting(size, 1f, direction, true, nudge);
            }
        }

        return new LabelSetting(size, condense, direction, false, Vector2.Zero);
    }

    // Set in the pixel digits, or with the font no smaller than it stays legible at.
    private static bool Legible(in LabelSetting set) => set.Pixel || set.Size >= PixelDigitsBelow;

    private void AddFontLabel(IFontMetrics metrics, in WorldDrawItem item, ReadOnlySpan<char> text, Vector2 centre, LabelSetting set, float sy)
    {
        float size = set.Size;
        float width = Measure(metrics, text, size) * set.Condense;

        // Digits stand on the baseline and reach about three quarters of the ascent: the baseline
        // lies that much below the centre, "below" at right angles to the line.
        Vector2 up = Up(set.Direction);
        Vector2 pen = centre - (set.Direction * (width / 2f)) - (up * (metrics.GetAscent(size) * BaselineBelowCentre));
        pen = Snap(pen, set.Direction);
        if (item.Outline.A > 0)
        {
            float natural = item.Size * sy;
            float reach = MathF.Max(1f, item.OutlineWidth * sy * size / natural);
            Color outline = ToColor(item.Outline);
            foreach (Vector2 offset in OutlineDirections)
            {
                AddGlyphs(metrics, text, size, set.Condense, set.Direction, pen + (offset * reach), outline);
            }
        }

        AddGlyphs(metrics, text, size, set.Condense, set.Direction, pen, ToColor(item.Color));
    }

    private void AddPixelLabel(in WorldDrawItem item, ReadOnlySpan<char> text, Vector2 centre, Vector2 direction, Texture atlas)
    {
        if (item.Outline.A > 0)
        {
            Color outline = ToColor(item.Outline);
            foreach (Vector2 offset in OutlineDirections)
            {
                AddPixelGlyphs(text, direction, centre, offset, outline, atlas);
            }
        }

        AddPixelGlyphs(text, direction, centre, Vector2.Zero, ToColor(item.Color), atlas);
    }

    /// <summary>
    /// The digits on whole pixels, so that their texels land one to one on the window's: along
    /// the rows or upright as one line; along a slant each glyph stays upright and steps along it,
    /// its place on the slant stretched so that neighbours keep their gap across the screen.
    /// </summary>
    private void AddPixelGlyphs(ReadOnlySpan<char> text, Vector2 direction, Vector2 centre, Vector2 offset, Color color, Texture atlas)
    {
        float du = 1f / atlas.Width, dv = 1f / atlas.Height;
        int width = PixelDigits.Measure(text);
        bool straight = direction == Vector2.UnitX || direction == Vector2.UnitY;
        Vector2 pen = Snap(centre - (direction * (width / 2f)) - (Up(direction) * (PixelDigits.Height / 2f)), direction) + offset;
        float stretch = straight ? 1f : 1f / MathF.Abs(direction.X);
        int x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!PixelDigits.TryGetGlyph(text[i], out int w, out int left))
            {
                continue;
            }

            // Rows 1 to Height of the atlas, read top-down; the quad's corners are in y-up pixels.
            var uvMin = new Vector2(left * du, dv);
            var uvMax = new Vector2((left + w) * du, (PixelDigits.Height + 1) * dv);
            if (straight)
            {
                AddAlong(pen, direction, new Vector2(x, 0f), new Vector2(x + w, PixelDigits.Height), color, uvMin, uvMax);
            }
            else
            {
                Vector2 middle = centre + (direction * (((x + (w / 2f)) - (width / 2f)) * stretch));
                var corner = new Vector2(MathF.Round(middle.X - (w / 2f)), MathF.Round(middle.Y - (PixelDigits.Height / 2f)));
                AddAlong(corner + offset, Vector2.UnitX, Vector2.Zero, new Vector2(w, PixelDigits.Height), color, uvMin, uvMax);
            }

            x += w + PixelDigits.Gap;
        }
    }

    // At right angles to the line, to the left of it (up for a line reading rightwards).
    private static Vector2 Up(Vector2 direction) => new(-direction.Y, direction.X);

    private static Vector2 Snap(Vector2 pen, Vector2 direction) =>
        direction == Vector2.UnitX || direction == Vector2.UnitY ? new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y)) : pen;

    private LabelBox BoxOfLast(int characters, Vector2 direction)
    {
        var vertices = DrawList.Vertices;
        int first = Math.Max(0, vertices.Count - (4 * characters));
        if (first >= vertices.Count)
        {
            return default;
        }

        Vector2 up = Up(direction);
        float alongMin = float.MaxValue, alongMax = float.MinValue, upMin = float.MaxValue, upMax = float.MinValue;
        for (int v = first; v < vertices.Count; v++)
        {
            Vector2 p = vertices[v].Position;
            float a = Vector2.Dot(p, direction), u = Vector2.Dot(p, up);
            alongMin = MathF.Min(alongMin, a);
            alongMax = MathF.Max(alongMax, a);
            upMin = MathF.Min(upMin, u);
            upMax = MathF.Max(upMax, u);
        }

        Vector2 centre = (direction * ((alongMin + alongMax) / 2f)) + (up * ((upMin + upMax) / 2f));
        return new LabelBox(centre, direction, alongMax - alongMin, upMax - upMin);
    }

    private static float Measure(IFontMetrics metrics, ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            width += metrics.GetAdvance(text[i], FontStyle.Bold, size);
        }

        return width;
    }

    private static Color ToColor(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    // Narrowed letters (condense below 1) keep their height and shrink along the line, each advance with them.
    private void AddGlyphs(IFontMetrics metrics, ReadOnlySpan<char> text, float size, float condense, Vector2 direction, Vector2 pen, Color color)
    {
        float x = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (metrics.TryGetGlyph(cp, FontStyle.Bold, size, size, out GlyphQuad quad))
            {
                var min = new Vector2(x + (quad.Min.X * condense), quad.Min.Y);
                var max = new Vector2(x + (quad.Max.X * condense), quad.Max.Y);
                AddAlong(pen, direction, min, max, color, quad.UvMin, quad.UvMax);
            }

            x += metrics.GetAdvance(cp, FontStyle.Bold, size) * condense;
        }
    }

    /// <summary>
    /// A glyph's quad, <paramref name="min"/> to <paramref name="max"/> along the line (x) and up
    /// from it (y), from <paramref name="pen"/> on a line running along <paramref name="direction"/>.
    /// </summary>
    private void AddAlong(Vector2 pen, Vector2 direction, Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        Vector2 up = Up(direction);
        int start = DrawList.Vertices.Count;
        // As a canvas quad: bottom-left, top-left, top-right, bottom-right of the glyph; texture rows run top-down.
        DrawList.Vertices.Add(new UIVertex(pen + (direction * min.X) + (up * min.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        DrawList.Vertices.Add(new UIVertex(pen + (direction * min.X) + (up * max.Y), color, new Vector2(uvMin.X, uvMin.Y)));
        DrawList.Vertices.Add(new UIVertex(pen + (direction * max.X) + (up * max.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        DrawList.Vertices.Add(new UIVertex(pen + (direction * max.X) + (up * min.Y), color, new Vector2(uvMax.X, uvMax.Y)));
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
