using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;

namespace Carom.Engine.Raylib;

/// <summary>
/// The interface font in the window: a TTF family (regular and bold) rasterised by Raylib into
/// atlases at the pixel sizes text is drawn at (the nearest larger of a fixed ladder of sizes),
/// so glyphs are drawn close to one texel per pixel at any window size. Measures come from one
/// large rasterisation and scale linearly with the font size. Without a TTF file it falls back to
/// Raylib's built-in bitmap font. Atlases are engine textures, drawn like any other picture.
/// </summary>
internal sealed unsafe class RaylibFont : IFontMetrics, IDisposable
{
    /// <summary>Where the regular and bold faces are looked for, in order.</summary>
    public static readonly (string Regular, string Bold)[] Candidates =
    [
        ("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/noto/NotoSans-Regular.ttf", "/usr/share/fonts/noto/NotoSans-Bold.ttf"),
        ("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"),
        ("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
        ("C:\\Windows\\Fonts\\segoeui.ttf", "C:\\Windows\\Fonts\\segoeuib.ttf"),
        ("C:\\Windows\\Fonts\\arial.ttf", "C:\\Windows\\Fonts\\arialbd.ttf"),
    ];

    private const int MeasureSize = 128;

    private static readonly int[] Ladder = [12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200, 228, 256];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly int[] codepoints;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly Dictionary<int, Atlas> atlases = [];
    private readonly Atlas measure;

    public RaylibFont(string? regular, string? bold)
    {
        regularPath = regular;
        boldPath = bold ?? regular;
        codepoints = BuildCodepoints();
        for (int i = 0; i < codepoints.Length; i++)
        {
            indexOf[codepoints[i]] = i;
        }

        measure = GetOrLoad(regularPath is null ? 0 : MeasureSize);
    }

    /// <summary>The regular face in use, or null for Raylib's built-in font.</summary>
    public string? RegularPath => regularPath;

    /// <summary>The first candidate pair whose regular face exists; the bold face falls back to the regular one.</summary>
    public static (string? Regular, string? Bold) FindFamily(string? regular = null, string? bold = null)
    {
        if (regular is not null && File.Exists(regular))
        {
            return (regular, bold is not null && File.Exists(bold) ? bold : regular);
        }

        foreach ((string r, string b) in Candidates)
        {
            if (File.Exists(r))
            {
                return (r, File.Exists(b) ? b : r);
            }
        }

        return (null, null);
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;

    public float GetAscent(float fontSize) => fontSize * (0.1f + measure.BaselineRatio);

    public float GetAdvance(int codepoint, FontStyle style, float fontSize)
    {
        int i = Index(codepoint);
        float advance = style == FontStyle.Bold ? measure.BoldAdvance[i] : measure.RegularAdvance[i];
        return advance * fontSize / measure.PixelSize;
    }

    public Texture? GetAtlas(float pixelSize) => GetOrLoad(Bucket(pixelSize)).Texture;

    public bool TryGetGlyph(int codepoint, FontStyle style, float fontSize, float atlasPixelSize, out GlyphQuad quad)
    {
        quad = default;
        if (codepoint is ' ' or '\t' or '\n' or 0xA0)
        {
            return false;
        }

        Atlas atlas = GetOrLoad(Bucket(atlasPixelSize));
        int i = Index(codepoint);
        Vector4 rec = style == FontStyle.Bold ? atlas.BoldRecs[i] : atlas.RegularRecs[i];
        Vector2 offset = style == FontStyle.Bold ? atlas.BoldOffsets[i] : atlas.RegularOffsets[i];
        if (rec.Z <= 0f || rec.W <= 0f)
        {
            return false;
        }

        // One texel of margin on each side keeps the antialiased edge under bilinear filtering.
        const float pad = 1f;
        float k = fontSize / atlas.PixelSize;
        float baseline = atlas.BaselineRatio * atlas.PixelSize;
        float left = (offset.X - pad) * k;
        float right = (offset.X + rec.Z + pad) * k;
        float top = (baseline - offset.Y + pad) * k;
        float bottom = (baseline - offset.Y - rec.W - pad) * k;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        quad = new GlyphQuad(
            new Vector2(left, bottom),
            new Vector2(right, top),
            new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th),
            new Vector2((rec.X + rec.Z + pad) / tw, (rec.Y + rec.W + pad) / th));
        return true;
    }

    /// <summary>Forgets the atlases; the renderer that uploaded them releases their GPU copies.</summary>
    public void Dispose() => atlases.Clear();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265, 0x25B2, 0x25BC, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2713, 0x2715]);
        return [.. list];
    }

    private int Bucket(float pixelSize)
    {
        if (regularPath is null)
        {
            return 0;
        }

        foreach (int size in Ladder)
        {
            if (size >= pixelSize * 0.97f)
            {
                return size;
            }
        }

        return Ladder[^1];
    }

    private int Index(int codepoint) => indexOf.TryGetValue(codepoint, out int i) ? i : indexOf['?'];

    private Atlas GetOrLoad(int pixelSize)
    {
        if (atlases.TryGetValue(pixelSize, out Atlas? atlas))
        {
            return atlas;
        }

        atlas = pixelSize == 0 ? LoadDefault() : Load(pixelSize);
        atlases[pixelSize] = atlas;
        return atlas;
    }

    private Atlas Load(int pixelSize)
    {
        RlFont regular = LoadFace(regularPath!, pixelSize);
        RlFont bold = string.Equals(boldPath, regularPath, StringComparison.Ordinal) ? regular : LoadFace(boldPath!, pixelSize);
        try
        {
            return Combine(regular, bold, pixelSize);
        }
        finally
        {
            RL.UnloadFont(regular);
            if (!string.Equals(boldPath, regularPath, StringComparison.Ordinal))
            {
                RL.UnloadFont(bold);
            }
        }
    }

    private RlFont LoadFace(string path, int pixelSize)
    {
        fixed (int* cps = codepoints)
        {
            using var native = new NativeText(path);
            RlFont font = RL.LoadFontEx(native.Pointer, pixelSize, cps, codepoints.Length);
            if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
            {
                throw new InvalidOperationException($"The font '{path}' could not be loaded at {pixelSize} px.");
            }

            return font;
        }
    }

    private Atlas LoadDefault()
    {
        // The built-in font gives no advances: its glyph widths plus one pixel stand in (see Fill).
        RlFont font = RL.GetFontDefault();
        return Combine(font, font, font.BaseSize);
    }

    private Atlas Combine(RlFont regular, RlFont bold, int pixelSize)
    {
        byte[] top = ReadPixels(regular.Texture, out int w1, out int h1);
        bool same = regular.Texture.Id == bold.Texture.Id;
        byte[] bottom = same ? [] : ReadPixels(bold.Texture, out _, out _);
        int w2 = same ? 0 : bold.Texture.Width, h2 = same ? 0 : bold.Texture.Height;
        int width = Math.Max(w1, w2), height = h1 + h2;
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < h1; y++)
        {
            Buffer.BlockCopy(top, y * w1 * 4, pixels, y * width * 4, w1 * 4);
        }

        for (int y = 0; y < h2; y++)
        {
            Buffer.BlockCopy(bottom, y * w2 * 4, pixels, (h1 + y) * width * 4, w2 * 4);
        }

        var atlas = new Atlas(new Texture("font-atlas-" + pixelSize.ToString(System.Globalization.CultureInfo.InvariantCulture), width, height, pixels), pixelSize, codepoints.Length);
        Fill(regular, indexOf, atlas.RegularRecs, atlas.RegularOffsets, atlas.RegularAdvance, 0f);
        Fill(bold, indexOf, atlas.BoldRecs, atlas.BoldOffsets, atlas.BoldAdvance, same ? 0f : h1);

        // The baseline sits where a capital H ends.
        int h = indexOf['H'];
        atlas.BaselineRatio = (atlas.RegularOffsets[h].Y + atlas.RegularRecs[h].W) / pixelSize;
        return atlas;
    }

    private static void Fill(RlFont font, Dictionary<int, int> indexOf, Vector4[] recs, Vector2[] offsets, float[] advances, float yShift)
    {
        for (int g = 0; g < font.GlyphCount; g++)
        {
            int value = font.Glyphs[g].Value;
            if (!indexOf.TryGetValue(value, out int i))
            {
                continue;
            }

            Raylib_cs.Rectangle r = font.Recs[g];
            recs[i] = new Vector4(r.X, r.Y + yShift, r.Width, r.Height);
            offsets[i] = new Vector2(font.Glyphs[g].OffsetX, font.Glyphs[g].OffsetY);
            int advance = font.Glyphs[g].AdvanceX;
            advances[i] = advance > 0 ? advance : r.Width + 1f;
        }

    }

    private static byte[] ReadPixels(Raylib_cs.Texture2D texture, out int width, out int height)
    {
        RlImage image = RL.LoadImageFromTexture(texture);
        try
        {
            RL.ImageFormat(ref image, RlPixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            byte[] pixels = new byte[width * height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);

            // Glyph coverage is in alpha; white colour lets the vertex colour tint it.
            for (int p = 0; p < pixels.Length; p += 4)
            {
                pixels[p] = 255;
                pixels[p + 1] = 255;
                pixels[p + 2] = 255;
            }

            return pixels;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private sealed class Atlas(Texture texture, int pixelSize, int count)
    {
        public Texture Texture { get; } = texture;

        public float PixelSize { get; } = pixelSize;

        public float BaselineRatio { get; set; } = 0.8f;

        public Vector4[] RegularRecs { get; } = new Vector4[count];

        public Vector4[] BoldRecs { get; } = new Vector4[count];

        public Vector2[] RegularOffsets { get; } = new Vector2[count];

        public Vector2[] BoldOffsets { get; } = new Vector2[count];

        public float[] RegularAdvance { get; } = new float[count];

        public float[] BoldAdvance { get; } = new float[count];
    }
}
