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
/// so glyphs are drawn close to one texel per pixel at any window size. An atlas holds the glyph
/// set it was given (see <see cref="GlyphSet"/>) and is built when text is first drawn at its
/// size; characters outside the set draw as '?'. Measures are read from the faces' metric tables
/// at a large pixel size, as that size's rasterisation would give them, and scale linearly with
/// the font size: nothing is rasterised before the first text is drawn. Without a TTF file it
/// falls back to Raylib's built-in bitmap font. Atlases are engine textures, drawn like any other
/// picture.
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

    /// <summary>Faces looked for, in order, for the Chinese characters the main family lacks.</summary>
    public static readonly string[] FallbackCandidates =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/droid/DroidSansFallback.ttf",
        "/usr/share/fonts/google-droid/DroidSansFallback.ttf",
        "/usr/share/fonts/truetype/arphic-gkai00mp/gkai00mp.ttf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        "C:\\Windows\\Fonts\\simhei.ttf",
    ];

    private const int MeasureSize = 128;

    private static readonly int[] Ladder = [12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 43, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200, 228, 256];

    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly string? fallbackPath;
    private readonly int[] codepoints;
    private readonly int[] mainCodepoints;
    private readonly int[] fallbackCodepoints;
    private readonly Dictionary<int, int> indexOf = [];
    private readonly Dictionary<int, Atlas> atlases = [];
    private readonly Measures measure;

    /// <summary>
    /// A font over the <paramref name="regular"/> and <paramref name="bold"/> faces; characters
    /// they lack come from <paramref name="fallback"/> when given. The atlases hold
    /// <paramref name="glyphs"/> (the printable ASCII range when null).
    /// </summary>
    public RaylibFont(string? regular, string? bold, string? fallback = null, IReadOnlyCollection<int>? glyphs = null)
    {
        regularPath = regular;
        boldPath = bold ?? regular;
        fallbackPath = regular is null ? null : fallback;
        IReadOnlyCollection<int> wanted = glyphs ?? DefaultGlyphs();
        if (regularPath is null)
        {
            mainCodepoints = [.. wanted];
            fallbackCodepoints = [];
            codepoints = Place(mainCodepoints, []);
            measure = Measures.From(GetOrLoad(0));
            return;
        }

        // Each face's tables are read once here and let go: only the set's metrics are kept.
        TrueTypeMetrics regularFace = TrueTypeMetrics.Read(regularPath);
        TrueTypeMetrics boldFace = string.Equals(boldPath, regularPath, StringComparison.Ordinal) ? regularFace : TrueTypeMetrics.Read(boldPath!);
        TrueTypeMetrics? fallbackFace = fallbackPath is null ? null : TrueTypeMetrics.Read(fallbackPath);
        var main = new List<int>();
        var other = new List<int>();
        foreach (int cp in wanted)
        {
            bool inMain = regularFace.GlyphIndex(cp) != 0 || cp < 0x80 || fallbackFace is null || fallbackFace.GlyphIndex(cp) == 0;
            (inMain ? main : other).Add(cp);
        }

        if (!main.Contains('?'))
        {
            main.Add('?');
        }

        if (!main.Contains('H'))
        {
            main.Add('H');
        }

        mainCodepoints = [.. main];
        fallbackCodepoints = [.. other];
        codepoints = Place(mainCodepoints, fallbackCodepoints);
        measure = Measures.From(regularFace, boldFace, fallbackFace, mainCodepoints, fallbackCodepoints, MeasureSize);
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

    /// <summary>The first fallback face that exists, or null.</summary>
    public static string? FindFallback()
    {
        foreach (string path in FallbackCandidates)
        {
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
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

    private static int[] DefaultGlyphs()
    {
        int[] ascii = new int[0x7F - 0x20];
        for (int i = 0; i < ascii.Length; i++)
        {
            ascii[i] = 0x20 + i;
        }

        return ascii;
    }

    /// <summary>The main face's codepoints, then the fallback's, each given its place in the atlases.</summary>
    private int[] Place(int[] main, int[] other)
    {
        int[] all = [.. main, .. other];
        for (int i = 0; i < all.Length; i++)
        {
            indexOf[all[i]] = i;
        }

        return all;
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
        RlFont regular = LoadFace(regularPath!, pixelSize, mainCodepoints);
        RlFont bold = string.Equals(boldPath, regularPath, StringComparison.Ordinal) ? regular : LoadFace(boldPath!, pixelSize, mainCodepoints);
        RlFont? fallback = fallbackPath is null || fallbackCodepoints.Length == 0 ? null : LoadFace(fallbackPath, pixelSize, fallbackCodepoints);
        try
        {
            return Combine(regular, bold, fallback, pixelSize);
        }
        finally
        {
            RL.UnloadFont(regular);
            if (!string.Equals(boldPath, regularPath, StringComparison.Ordinal))
            {
                RL.UnloadFont(bold);
            }

            if (fallback is { } f)
            {
                RL.UnloadFont(f);
            }
        }
    }

    private static RlFont LoadFace(string path, int pixelSize, int[] faceCodepoints)
    {
        fixed (int* cps = faceCodepoints)
        {
            using var native = new NativeText(path);
            RlFont font = RL.LoadFontEx(native.Pointer, pixelSize, cps, faceCodepoints.Length);
            if (font.GlyphCount != faceCodepoints.Length || font.Texture.Id == 0)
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
        return Combine(font, font, null, font.BaseSize);
    }

    /// <summary>One atlas: the regular face's sheet, the bold one's under it, the fallback's under both.</summary>
    private Atlas Combine(RlFont regular, RlFont bold, RlFont? fallback, int pixelSize)
    {
        byte[] top = ReadPixels(regular.Texture, out int w1, out int h1);
        bool same = regular.Texture.Id == bold.Texture.Id;
        byte[] bottom = same ? [] : ReadPixels(bold.Texture, out _, out _);
        int w2 = same ? 0 : bold.Texture.Width, h2 = same ? 0 : bold.Texture.Height;
        byte[] extra = fallback is { } fb ? ReadPixels(fb.Texture, out _, out _) : [];
        int w3 = fallback?.Texture.Width ?? 0, h3 = fallback?.Texture.Height ?? 0;
        int width = Math.Max(w1, Math.Max(w2, w3)), height = h1 + h2 + h3;
        byte[] pixels = new byte[width * height * 4];
        for (int y = 0; y < h1; y++)
        {
            Buffer.BlockCopy(top, y * w1 * 4, pixels, y * width * 4, w1 * 4);
        }

        for (int y = 0; y < h2; y++)
        {
            Buffer.BlockCopy(bottom, y * w2 * 4, pixels, (h1 + y) * width * 4, w2 * 4);
        }

        for (int y = 0; y < h3; y++)
        {
            Buffer.BlockCopy(extra, y * w3 * 4, pixels, (h1 + h2 + y) * width * 4, w3 * 4);
        }

        var atlas = new Atlas(new Texture("font-atlas-" + pixelSize.ToString(System.Globalization.CultureInfo.InvariantCulture), width, height, pixels), pixelSize, codepoints.Length);
        Fill(regular, indexOf, atlas.RegularRecs, atlas.RegularOffsets, atlas.RegularAdvance, 0f);
        Fill(bold, indexOf, atlas.BoldRecs, atlas.BoldOffsets, atlas.BoldAdvance, same ? 0f : h1);
        if (fallback is { } chinese)
        {
            // The fallback face has no bold: both styles draw its glyphs.
            Fill(chinese, indexOf, atlas.RegularRecs, atlas.RegularOffsets, atlas.RegularAdvance, h1 + h2);
            Fill(chinese, indexOf, atlas.BoldRecs, atlas.BoldOffsets, atlas.BoldAdvance, h1 + h2);
        }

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

    /// <summary>Advances at one pixel size and the baseline's place, for measuring text at any size.</summary>
    private sealed class Measures(float pixelSize, float baselineRatio, float[] regularAdvance, float[] boldAdvance)
    {
        public float PixelSize { get; } = pixelSize;

        public float BaselineRatio { get; } = baselineRatio;

        public float[] RegularAdvance { get; } = regularAdvance;

        public float[] BoldAdvance { get; } = boldAdvance;

        public static Measures From(Atlas atlas) => new(atlas.PixelSize, atlas.BaselineRatio, atlas.RegularAdvance, atlas.BoldAdvance);

        /// <summary>What an atlas at <paramref name="size"/> would measure, from the faces' tables; the fallback face has no bold.</summary>
        public static Measures From(TrueTypeMetrics regular, TrueTypeMetrics bold, TrueTypeMetrics? fallback, int[] main, int[] other, int size)
        {
            float[] regularAdvance = new float[main.Length + other.Length];
            float[] boldAdvance = new float[regularAdvance.Length];
            for (int i = 0; i < main.Length; i++)
            {
                regularAdvance[i] = Advance(regular, main[i], size);
                boldAdvance[i] = Advance(bold, main[i], size);
            }

            for (int i = 0; i < other.Length; i++)
            {
                regularAdvance[main.Length + i] = Advance(fallback!, other[i], size);
                boldAdvance[main.Length + i] = regularAdvance[main.Length + i];
            }

            // The baseline sits where a capital H ends.
            return new Measures(size, regular.ImageBottom('H', size) / (float)size, regularAdvance, boldAdvance);
        }

        // As an atlas fills its advances: a glyph without one is as wide as its image plus a pixel.
        private static float Advance(TrueTypeMetrics face, int codepoint, int size)
        {
            int advance = face.Advance(codepoint, size);
            return advance > 0 ? advance : face.ImageWidth(codepoint, size) + 1f;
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
