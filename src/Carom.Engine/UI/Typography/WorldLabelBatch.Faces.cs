using System;
using System.Numerics;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// Fitting a label inside the face it is read on when that face lies slantwise on screen (a
/// square turned an eighth shows as a diamond): the text's box, outline included, must have every
/// corner inside the face, so a text as wide as the face's middle row no longer fits once it has
/// height. A box centred on the label meets each edge of the convex face where its corner towards
/// that edge does; the box's extents scale with its size (and along the line with the narrowing),
/// so the largest size that fits is the smallest of the edges' ratios.
/// </summary>
public sealed partial class WorldLabelBatch
{
    /// <summary>The longest label text that is shortened when it does not fit (longer ones are drawn as they are).</summary>
    private const int MaxShortenedLength = 32;

    // How far below the label's centre the baseline lies, as a share of the font's ascent.
    private const float BaselineBelowCentre = 0.36f;

    // The font's line is put on whole pixels after it is fitted: up to half a pixel either way.
    private const float SnapMargin = 0.5f;

    // The digits' corners may reach this far past a face's edge, which is drawn anti-aliased.
    private const float DigitsTolerance = 0.25f;

    // The fit is checked against the glyphs of the size it chose, whose atlas may round differently.
    private const int FacePasses = 4;

    /// <summary>
    /// The short form of a number that does not fit: <paramref name="text"/> without its decimal
    /// point and the digits after it ("2.3k" is "2k", "1000.0k" is "1000k"), written to
    /// <paramref name="destination"/>. False for a text with no decimals to drop.
    /// </summary>
    internal static bool TryShorten(ReadOnlySpan<char> text, Span<char> destination, out int length)
    {
        length = 0;
        int point = text.IndexOf('.');
        if (point <= 0 || !char.IsAsciiDigit(text[point - 1]) || text.Length > destination.Length)
        {
            return false;
        }

        int end = point + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end]))
        {
            end++;
        }

        text[..point].CopyTo(destination);
        text[end..].CopyTo(destination[point..]);
        length = point + (text.Length - end);
        return true;
    }

    /// <summary>
    /// The edges of the convex <paramref name="face"/> (its corners in order round it, either way,
    /// from the label's centre, y up) as each one's outward unit normal (X, Y) and the centre's
    /// distance from its line (Z, negative when the centre lies outside it), written to
    /// <paramref name="edges"/>; returns how many (edges of no length are left out).
    /// </summary>
    internal static int FaceEdges(ReadOnlySpan<Vector2> face, Span<Vector3> edges)
    {
        float area = 0f;
        for (int i = 0; i < face.Length; i++)
        {
            Vector2 a = face[i], b = face[(i + 1) % face.Length];
            area += (a.X * b.Y) - (a.Y * b.X);
        }

        float sign = area >= 0f ? 1f : -1f;
        int count = 0;
        for (int i = 0; i < face.Length && count < edges.Length; i++)
        {
            Vector2 a = face[i], e = face[(i + 1) % face.Length] - a;
            float length = e.Length();
            if (length >= 1e-4f)
            {
                Vector2 normal = new Vector2(e.Y, -e.X) * (sign / length);
                edges[count++] = new Vector3(normal, Vector2.Dot(normal, a));
            }
        }

        return count;
    }

    /// <summary>
    /// The largest factor the box <paramref name="min"/> to <paramref name="max"/> (from the
    /// label's centre, y up) may be scaled by so that, grown by <paramref name="margin"/> on every
    /// side, it lies inside the face of <paramref name="edges"/> (<see cref="FaceEdges"/>); 0 when
    /// not even the margin fits.
    /// </summary>
    internal static float FaceScale(ReadOnlySpan<Vector3> edges, Vector2 min, Vector2 max, float margin)
    {
        float k = float.PositiveInfinity;
        foreach (Vector3 edge in edges)
        {
            float room = edge.Z - (margin * (MathF.Abs(edge.X) + MathF.Abs(edge.Y)));
            if (room <= 0f)
            {
                return 0f;
            }

            float reach = Support(edge, min, max);
            if (reach > 1e-6f)
            {
                k = MathF.Min(k, room / reach);
            }
        }

        return k;
    }

    /// <summary>How far the box <paramref name="min"/> to <paramref name="max"/> reaches past the furthest-crossed edge of the face of <paramref name="edges"/>, in pixels (negative when it lies inside).</summary>
    internal static float FaceOverflow(ReadOnlySpan<Vector3> edges, Vector2 min, Vector2 max)
    {
        float worst = float.NegativeInfinity;
        foreach (Vector3 edge in edges)
        {
            worst = MathF.Max(worst, Support(edge, min, max) - edge.Z);
        }

        return worst;
    }

    /// <summary>
    /// The label's <paramref name="size"/> and narrowing <paramref name="condense"/>, lowered until
    /// its letters and outline lie inside the face of <paramref name="edges"/>, in the order every label is
    /// fitted: made smaller down to <paramref name="least"/> pixels, then narrowed down to
    /// <see cref="CondensedWidth"/>, then made smaller still.
    /// </summary>
    private static (float Size, float Condense) FitFace(IFontMetrics metrics, ReadOnlySpan<char> text, ReadOnlySpan<Vector3> edges, float size, float condense, float reachPerPixel, float least)
    {
        for (int pass = 0; pass < FacePasses; pass++)
        {
            (Vector2 min, Vector2 max) = FontBox(metrics, text, size, condense);
            float k = FaceScale(edges, min, max, Reach(reachPerPixel, size) + SnapMargin);
            if (k >= 1f)
            {
                break;
            }

            if (condense > CondensedWidth && size * k < least && size > least)
            {
                // At the least size the letters narrow: only the box's length shrinks with them.
                float r = least / size;
                float narrower = FaceCondense(edges, min * r, max * r, Reach(reachPerPixel, least) + SnapMargin);
                size = least;
                condense = MathF.Max(CondensedWidth, MathF.Min(1f, condense * narrower));
                continue;
            }

            if (size <= 1f)
            {
                break;
            }

            size = MathF.Max(1f, size * k);
        }

        return (size, condense);
    }

    /// <summary>
    /// Where the pixel digits of <paramref name="text"/> go so that their lit pixels lie inside
    /// the face of <paramref name="edges"/>: on the whole pixels nearest the <paramref name="centre"/>,
    /// or a pixel to one side where that brings them inside. False when no such place fits them.
    /// </summary>
    private static bool TryPlaceDigits(ReadOnlySpan<char> text, ReadOnlySpan<Vector3> edges, Vector2 centre, out Vector2 nudge)
    {
        // The lit pixels row by row (bottom row first, y up), so that unlit corners may cross an edge.
        Span<Vector4> rows = stackalloc Vector4[PixelDigits.Height];
        int lit = 0;
        for (int row = 0; row < PixelDigits.Height; row++)
        {
            if (PixelDigits.TryGetRowExtent(text, row, out int first, out int end))
            {
                float bottom = PixelDigits.Height - 1 - row;
                rows[lit++] = new Vector4(first, bottom, end, bottom + 1f);
            }
        }

        Vector2 corner = centre - (new Vector2(PixelDigits.Measure(text), PixelDigits.Height) / 2f);
        var best = new Vector2(MathF.Round(corner.X), MathF.Round(corner.Y));
        float least = DigitsOverflow(rows[..lit], edges, best - centre);
        for (int i = 0; i < 4; i++)
        {
            var pen = new Vector2((i & 1) == 0 ? MathF.Floor(corner.X) : MathF.Ceiling(corner.X), (i & 2) == 0 ? MathF.Floor(corner.Y) : MathF.Ceiling(corner.Y));
            float over = DigitsOverflow(rows[..lit], edges, pen - centre);
            if (over < least - 1e-4f)
            {
                least = over;
                best = pen;
            }
        }

        nudge = best - corner;
        return least <= DigitsTolerance;
    }

    // How far the lit rows (min x, min y, max x, max y from the line's bottom-left), put at origin, reach past the face.
    private static float DigitsOverflow(ReadOnlySpan<Vector4> rows, ReadOnlySpan<Vector3> edges, Vector2 origin)
    {
        float worst = float.NegativeInfinity;
        foreach (Vector4 row in rows)
        {
            worst = MathF.Max(worst, FaceOverflow(edges, origin + new Vector2(row.X, row.Y), origin + new Vector2(row.Z, row.W)));
        }

        return worst;
    }

    // The narrowing factor (of the box's length alone) that brings the box inside the face.
    private static float FaceCondense(ReadOnlySpan<Vector3> edges, Vector2 min, Vector2 max, float margin)
    {
        float k = float.PositiveInfinity;
        foreach (Vector3 edge in edges)
        {
            float along = MathF.Max(edge.X * min.X, edge.X * max.X);
            float room = edge.Z - (margin * (MathF.Abs(edge.X) + MathF.Abs(edge.Y))) - MathF.Max(edge.Y * min.Y, edge.Y * max.Y);
            if (room <= 0f)
            {
                return 0f;
            }

            if (along > 1e-6f)
            {
                k = MathF.Min(k, room / along);
            }
        }

        return k;
    }

    // The letters' ink at this size and narrowing, from the label's centre (y up), as AddFontLabel
    // places them before putting the line on whole pixels: their quads less the atlas's clear margin.
    private static (Vector2 Min, Vector2 Max) FontBox(IFontMetrics metrics, ReadOnlySpan<char> text, float size, float condense)
    {
        float x = -(Measure(metrics, text, size) * condense) / 2f;
        float baseline = -(metrics.GetAscent(size) * BaselineBelowCentre);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (metrics.TryGetGlyph(cp, FontStyle.Bold, size, size, out GlyphQuad quad))
            {
                min = Vector2.Min(min, new Vector2(x + (quad.Min.X * condense), baseline + quad.Min.Y));
                max = Vector2.Max(max, new Vector2(x + (quad.Max.X * condense), baseline + quad.Max.Y));
            }

            x += metrics.GetAdvance(cp, FontStyle.Bold, size) * condense;
        }

        if (min.X > max.X)
        {
            return (Vector2.Zero, Vector2.Zero);
        }

        // The quads' clear margin is no part of what shows: the ink inside it is what must fit.
        float pad = MathF.Min(metrics.GetGlyphPadding(size), MathF.Min(max.Y - min.Y, max.X - min.X) / 4f);
        var inset = new Vector2(pad * condense, pad);
        return (min + inset, max - inset);
    }

    // How far the outline's copies lie from the letters at this size (see AddFontLabel); none without an outline.
    private static float Reach(float reachPerPixel, float size) => reachPerPixel < 0f ? 0f : MathF.Max(1f, reachPerPixel * size);

    // How far the box reaches along the normal: the furthest of its corners.
    private static float Support(Vector3 n, Vector2 min, Vector2 max) => MathF.Max(n.X * min.X, n.X * max.X) + MathF.Max(n.Y * min.Y, n.Y * max.Y);
}
