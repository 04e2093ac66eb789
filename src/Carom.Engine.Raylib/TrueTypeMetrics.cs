using System;
using System.Buffers.Binary;
using System.IO;

namespace Carom.Engine.Raylib;

/// <summary>
/// The horizontal metrics of a TrueType face read straight from its tables (head, hhea, maxp,
/// hmtx, cmap, loca, glyf), without rasterising anything: a face's advances at one pixel size
/// cost a file read instead of an atlas. The values follow the rasteriser Raylib uses: the pixel
/// scale is the size over ascender minus descender, advances are truncated to whole pixels, and
/// characters the face lacks take glyph 0's metrics. Character maps: the last Unicode one listed
/// (platform 0, or platform 3 encodings 1 and 10), in format 4 or 12.
/// </summary>
internal sealed class TrueTypeMetrics
{
    private readonly ReadOnlyMemory<byte> data;
    private readonly int hmtx;
    private readonly int metricCount;
    private readonly int glyphCount;
    private readonly int loca;
    private readonly int glyf;
    private readonly bool longOffsets;
    private readonly int characterMap;

    private TrueTypeMetrics(ReadOnlyMemory<byte> data)
    {
        this.data = data;
        int head = Table("head");
        int hhea = Table("hhea");
        int maxp = Table("maxp");
        hmtx = Table("hmtx");
        int cmap = Table("cmap");
        loca = Table("loca");
        glyf = Table("glyf");
        if (head < 0 || hhea < 0 || maxp < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("The font lacks a table its metrics need.");
        }

        Ascent = I16(hhea + 4);
        Descent = I16(hhea + 6);
        metricCount = U16(hhea + 34);
        glyphCount = U16(maxp + 4);
        longOffsets = I16(head + 50) != 0;
        characterMap = -1;
        int tables = U16(cmap + 2);
        for (int i = 0; i < tables; i++)
        {
            int record = cmap + 4 + (8 * i);
            int platform = U16(record);
            int encoding = U16(record + 2);
            if (platform == 0 || (platform == 3 && encoding is 1 or 10))
            {
                characterMap = cmap + (int)U32(record + 4);
            }
        }

        if (Ascent - Descent <= 0 || metricCount == 0)
        {
            throw new InvalidDataException("The font's vertical or horizontal metrics are empty.");
        }
    }

    /// <summary>The ascender in font units (hhea).</summary>
    public int Ascent { get; }

    /// <summary>The descender in font units, negative below the baseline (hhea).</summary>
    public int Descent { get; }

    public static TrueTypeMetrics Read(string path) => new(File.ReadAllBytes(path));

    /// <summary>The metrics of the face whose file is <paramref name="face"/>; they read it as they are asked, so it must outlive them.</summary>
    public static TrueTypeMetrics Of(ReadOnlyMemory<byte> face) => new(face);

    /// <summary>Font units to pixels for a face rasterised at <paramref name="pixelSize"/>.</summary>
    public float Scale(int pixelSize) => pixelSize / (float)(Ascent - Descent);

    /// <summary>
    /// The advance of <paramref name="codepoint"/> in whole pixels at <paramref name="pixelSize"/>
    /// as the rasteriser reports it: 0 for a character the face lacks and for an empty outline
    /// other than the space.
    /// </summary>
    public int Advance(int codepoint, int pixelSize)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0 || (codepoint != ' ' && !TryGetBox(glyph, out _)))
        {
            return 0;
        }

        int at = glyph < metricCount ? glyph : metricCount - 1;
        return (int)(U16(hmtx + (4 * at)) * Scale(pixelSize));
    }

    /// <summary>The width in pixels of the image the rasteriser makes for <paramref name="codepoint"/> (0 when it makes none).</summary>
    public int ImageWidth(int codepoint, int pixelSize)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0)
        {
            return 0;
        }

        if (!TryGetBox(glyph, out Box box))
        {
            return codepoint == ' ' ? Advance(codepoint, pixelSize) : 0;
        }

        float scale = Scale(pixelSize);
        return (int)MathF.Ceiling(box.XMax * scale) - (int)MathF.Floor(box.XMin * scale);
    }

    /// <summary>
    /// Where the bottom of <paramref name="codepoint"/>'s rasterised image lies below the top of
    /// the line at <paramref name="pixelSize"/>, in whole pixels (the rasteriser's offset plus
    /// its image height); for a glyph that stands on the baseline, the baseline's depth.
    /// </summary>
    public int ImageBottom(int codepoint, int pixelSize)
    {
        float scale = Scale(pixelSize);
        int bottom = TryGetBox(GlyphIndex(codepoint), out Box box) ? (int)MathF.Ceiling(-box.YMin * scale) : 0;
        return (int)(Ascent * scale) + bottom;
    }

    /// <summary>The glyph the character maps to, 0 when the face lacks it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (characterMap < 0 || codepoint < 0)
        {
            return 0;
        }

        int format = U16(characterMap);
        if (format == 4)
        {
            return codepoint > 0xFFFF ? 0 : Format4(codepoint);
        }

        if (format == 12)
        {
            uint groups = U32(characterMap + 12);
            for (uint g = 0; g < groups; g++)
            {
                int group = characterMap + 16 + (int)(12 * g);
                uint start = U32(group);
                uint end = U32(group + 4);
                if ((uint)codepoint >= start && (uint)codepoint <= end)
                {
                    uint glyph = U32(group + 8) + ((uint)codepoint - start);
                    return glyph < (uint)glyphCount ? (int)glyph : 0;
                }
            }
        }

        return 0;
    }

    private int Format4(int codepoint)
    {
        int segments = U16(characterMap + 6) / 2;
        int ends = characterMap + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int ranges = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            if (codepoint > U16(ends + (2 * s)))
            {
                continue;
            }

            int start = U16(starts + (2 * s));
            if (codepoint < start)
            {
                return 0;
            }

            int rangeOffset = U16(ranges + (2 * s));
            if (rangeOffset == 0)
            {
                return (codepoint + I16(deltas + (2 * s))) & 0xFFFF;
            }

            int glyph = U16(ranges + (2 * s) + rangeOffset + (2 * (codepoint - start)));
            return glyph == 0 ? 0 : (glyph + I16(deltas + (2 * s))) & 0xFFFF;
        }

        return 0;
    }

    private bool TryGetBox(int glyph, out Box box)
    {
        box = default;
        if (loca < 0 || glyf < 0 || glyph <= 0 || glyph >= glyphCount)
        {
            return false;
        }

        int offset = longOffsets ? (int)U32(loca + (4 * glyph)) : U16(loca + (2 * glyph)) * 2;
        int next = longOffsets ? (int)U32(loca + (4 * (glyph + 1))) : U16(loca + (2 * (glyph + 1))) * 2;
        if (next <= offset)
        {
            // An empty outline (a space): no image.
            return false;
        }

        int header = glyf + offset;
        box = new Box(I16(header + 2), I16(header + 4), I16(header + 6));
        return true;
    }

    private int Table(string tag)
    {
        int tables = U16(4);
        ReadOnlySpan<byte> bytes = data.Span;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + (16 * i);
            if (bytes[record] == tag[0] && bytes[record + 1] == tag[1] && bytes[record + 2] == tag[2] && bytes[record + 3] == tag[3])
            {
                return (int)U32(record + 8);
            }
        }

        return -1;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Span.Slice(at, 2));

    private int I16(int at) => BinaryPrimitives.ReadInt16BigEndian(data.Span.Slice(at, 2));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Span.Slice(at, 4));

    /// <summary>A glyph's outline bounds in font units, as far as the metrics need them.</summary>
    private readonly record struct Box(int XMin, int YMin, int XMax);
}
