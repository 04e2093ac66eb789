using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Threading.Tasks;
using Carom.Engine.Content;
using Carom.Engine.UI.Typography;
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

    /// <summary>Frames an atlas may go unused before it is let go (about ten seconds); it is built again if asked for.</summary>
    private const int UnusedFrames = 600;

    // One texel of margin on each side of a glyph's quad keeps the antialiased edge under bilinear filtering.
    private const float GlyphPad = 1f;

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
    private readonly List<int> unused = [];
    private int frame;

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

        // Each face's tables are read once here, from the mapped file, and let go: only the set's metrics are kept.
        bool sameBold = string.Equals(boldPath, regularPath, StringComparison.Ordinal);
        using FontFile regularFile = FontFile.Open(regularPath);
        using FontFile? boldFile = sameBold ? null : FontFile.Open(boldPath!);
        using FontFile? fallbackFile = fallbackPath is null ? null : FontFile.Open(fallbackPath);
        TrueTypeMetrics regularFace = TrueTypeMetrics.Of(regularFile.Memory);
        TrueTypeMetrics boldFace = boldFile is null ? regularFace : TrueTypeMetrics.Of(boldFile.Memory);
        TrueTypeMetrics? fallbackFace = fallbackFile is null ? null : TrueTypeMetrics.Of(fallbackFile.Memory);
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

        const float pad = GlyphPad;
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

    /// <summary>Where a sheet puts glyphs of these sizes, and its size (see the sheet's packing).</summary>
    internal static (Raylib_cs.Rectangle[] Recs, int Width, int Height) LayoutGlyphs(ReadOnlySpan<(int Width, int Height)> sizes) => Sheet.Layout(sizes);

    /// <summary>Forgets the atlases; the renderer that uploaded them releases their GPU copies.</summary>
    public void Dispose() => atlases.Clear();

    /// <summary>
    /// Ends a drawn frame: now and then, lets go of the atlases no text has used for a while (the
    /// loading screen's title size, say), handing their textures to <paramref name="release"/>.
    /// </summary>
    public void EndFrame(Action<Texture> release)
    {
        if (++frame % 60 != 0)
        {
            return;
        }

        unused.Clear();
        foreach ((int size, Atlas atlas) in atlases)
        {
            if (size != 0 && frame - atlas.LastUsed > UnusedFrames)
            {
                unused.Add(size);
            }
        }

        foreach (int size in unused)
        {
            release(atlases[size].Texture);
            atlases.Remove(size);
        }
    }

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

    public float GetGlyphPadding(float fontSize)
    {
        int bucket = Bucket(fontSize);
        return bucket > 0 ? GlyphPad * fontSize / bucket : GlyphPad;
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
        if (!atlases.TryGetValue(pixelSize, out Atlas? atlas))
        {
            // The packing is the same every time, so a text laid out on an atlas let go draws right on the new one.
            atlas = pixelSize == 0 ? LoadDefault() : Load(pixelSize);
            atlases[pixelSize] = atlas;
        }

        atlas.LastUsed = frame;
        return atlas;
    }

    private Atlas Load(int pixelSize)
    {
        bool sameBold = string.Equals(boldPath, regularPath, StringComparison.Ordinal);
        bool withFallback = fallbackPath is not null && fallbackCodepoints.Length > 0;
        Sheet? regular = null;
        Sheet? bold = null;
        Sheet? fallback = null;
        try
        {
            // The text drawn this frame needs the atlas now: its faces are rasterised side by
            // side (each is the rasteriser working on its own face and glyph images, sharing
            // nothing), so building it takes about as long as the slowest face, not all three.
            Parallel.Invoke(
                () => regular = Sheet.Rasterise(regularPath!, pixelSize, mainCodepoints),
                () => bold = sameBold ? null : Sheet.Rasterise(boldPath!, pixelSize, mainCodepoints),
                () => fallback = withFallback ? Sheet.Rasterise(fallbackPath!, pixelSize, fallbackCodepoints) : null);
            return Combine(regular!, bold, fallback, pixelSize);
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0)
        {
            // One face's failure says what went wrong, as it did when they were built one by one.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
            throw;
        }
        finally
        {
            regular?.Dispose();
            bold?.Dispose();
            fallback?.Dispose();
        }
    }

    private Atlas LoadDefault()
    {
        // The built-in font gives no advances: its glyph widths plus one pixel stand in (see Fill).
        RlFont font = RL.GetFontDefault();
        using var sheet = Sheet.FromFont(font);
        return Combine(sheet, null, null, font.BaseSize);
    }

    /// <summary>One atlas: the regular face's sheet, the bold one's under it (when it has its own), the fallback's under both.</summary>
    private Atlas Combine(Sheet regular, Sheet? bold, Sheet? fallback, int pixelSize)
    {
        int h1 = regular.Height, h2 = bold?.Height ?? 0, h3 = fallback?.Height ?? 0;
        int width = Math.Max(regular.Width, Math.Max(bold?.Width ?? 0, fallback?.Width ?? 0)), height = h1 + h2 + h3;
        byte[] coverage = new byte[width * height];
        regular.CopyCoverage(coverage, width, 0);
        bold?.CopyCoverage(coverage, width, h1);
        fallback?.CopyCoverage(coverage, width, h1 + h2);

        // Drawn at about its size and never changed: one byte a texel, no mipmaps, and no copy kept once uploaded.
        var texture = new Texture("font-atlas-" + pixelSize.ToString(System.Globalization.CultureInfo.InvariantCulture), width, height, coverage, TextureFormat.Coverage8)
        {
            Mipmaps = false,
            KeepPixels = false,
        };
        var atlas = new Atlas(texture, pixelSize, codepoints.Length);
        regular.Fill(indexOf, atlas.RegularRecs, atlas.RegularOffsets, atlas.RegularAdvance, 0f);
        (bold ?? regular).Fill(indexOf, atlas.BoldRecs, atlas.BoldOffsets, atlas.BoldAdvance, bold is null ? 0f : h1);
        if (fallback is { } chinese)
        {
            // The fallback face has no bold: both styles draw its glyphs.
            chinese.Fill(indexOf, atlas.RegularRecs, atlas.RegularOffsets, atlas.RegularAdvance, h1 + h2);
            chinese.Fill(indexOf, atlas.BoldRecs, atlas.BoldOffsets, atlas.BoldAdvance, h1 + h2);
        }

        // The baseline sits where a capital H ends.
        int h = indexOf['H'];
        atlas.BaselineRatio = (atlas.RegularOffsets[h].Y + atlas.RegularRecs[h].W) / pixelSize;
        return atlas;
    }

    /// <summary>
    /// One face's glyphs packed into one picture of coverage (a byte a texel), on the CPU only: its
    /// glyph metrics, their places in the picture, and the picture, exactly as tall as its rows of
    /// glyphs. Disposing frees what Raylib allocated for a rasterised face.
    /// </summary>
    private sealed class Sheet : IDisposable
    {
        /// <summary>Empty texels left around each glyph: the antialiased edges stay clear of their neighbours under bilinear filtering.</summary>
        private const int Padding = 4;

        private readonly Raylib_cs.GlyphInfo* glyphs;
        private readonly Raylib_cs.Rectangle[] recs;
        private readonly int count;
        private readonly bool owned;
        private readonly byte[] coverage;

        private Sheet(Raylib_cs.GlyphInfo* glyphs, Raylib_cs.Rectangle[] recs, int count, byte[] coverage, int width, int height, bool owned)
        {
            this.glyphs = glyphs;
            this.recs = recs;
            this.count = count;
            this.coverage = coverage;
            Width = width;
            Height = height;
            this.owned = owned;
        }

        public int Width { get; }

        public int Height { get; }

        /// <summary>Rasterises <paramref name="codepoints"/> of the face at <paramref name="path"/> with Raylib's rasteriser and packs them, without a texture.</summary>
        public static Sheet Rasterise(string path, int pixelSize, int[] codepoints)
        {
            Raylib_cs.GlyphInfo* glyphs;
            using (FontFile file = FontFile.Open(path))
            {
                fixed (int* cps = codepoints)
                {
                    // The rasteriser copies each glyph's image out of the face: the file can go right after.
                    glyphs = RL.LoadFontData(file.Pointer, file.Length, pixelSize, cps, codepoints.Length, Raylib_cs.FontType.Default);
                }
            }

            if (glyphs == null)
            {
                throw new InvalidOperationException($"The font '{path}' could not be loaded at {pixelSize} px.");
            }

            try
            {
                return Pack(glyphs, codepoints.Length);
            }
            catch
            {
                RL.UnloadFontData(glyphs, codepoints.Length);
                throw;
            }
        }

        /// <summary>The built-in font's glyphs, its picture read back from its texture.</summary>
        public static Sheet FromFont(RlFont font)
        {
            RlImage image = RL.LoadImageFromTexture(font.Texture);
            try
            {
                RL.ImageFormat(ref image, RlPixelFormat.UncompressedGrayAlpha);
                var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
                byte[] coverage = new byte[image.Width * image.Height];
                for (int i = 0; i < coverage.Length; i++)
                {
                    coverage[i] = source[(2 * i) + 1];
                }

                var recs = new Raylib_cs.Rectangle[font.GlyphCount];
                for (int g = 0; g < recs.Length; g++)
                {
                    recs[g] = font.Recs[g];
                }

                return new Sheet(font.Glyphs, recs, font.GlyphCount, coverage, image.Width, image.Height, owned: false);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }

        /// <summary>
        /// Shelves the glyphs' images left to right in rows as tall as their tallest, each glyph
        /// <see cref="Padding"/> texels clear of the next, in a power-of-two width about as wide as
        /// the glyphs' area is tall; the picture ends under the last row. Every glyph gets its place.
        /// </summary>
        public static (Raylib_cs.Rectangle[] Recs, int Width, int Height) Layout(ReadOnlySpan<(int Width, int Height)> sizes)
        {
            long area = 0;
            int widest = 0;
            foreach ((int w, int h) in sizes)
            {
                area += (long)(w + (2 * Padding)) * (h + (2 * Padding));
                widest = Math.Max(widest, w + (2 * Padding));
            }

            int width = 16;
            while (width < widest || (long)width * width < area)
            {
                width *= 2;
            }

            var recs = new Raylib_cs.Rectangle[sizes.Length];
            int x = Padding, y = Padding, row = 0;
            for (int g = 0; g < sizes.Length; g++)
            {
                (int w, int h) = sizes[g];
                if (x + w + Padding > width)
                {
                    x = Padding;
                    y += row + (2 * Padding);
                    row = 0;
                }

                recs[g] = new Raylib_cs.Rectangle(x, y, w, h);
                row = Math.Max(row, h);
                x += w + (2 * Padding);
            }

            return (recs, width, y + row + Padding);
        }

        public void CopyCoverage(byte[] target, int width, int top)
        {
            for (int y = 0; y < Height; y++)
            {
                coverage.AsSpan(y * Width, Width).CopyTo(target.AsSpan(((top + y) * width), Width));
            }
        }

        public void Fill(Dictionary<int, int> indexOf, Vector4[] recsOut, Vector2[] offsets, float[] advances, float yShift)
        {
            for (int g = 0; g < count; g++)
            {
                int value = glyphs[g].Value;
                if (!indexOf.TryGetValue(value, out int i))
                {
                    continue;
                }

                Raylib_cs.Rectangle r = recs[g];
                recsOut[i] = new Vector4(r.X, r.Y + yShift, r.Width, r.Height);
                offsets[i] = new Vector2(glyphs[g].OffsetX, glyphs[g].OffsetY);
                int advance = glyphs[g].AdvanceX;
                advances[i] = advance > 0 ? advance : r.Width + 1f;
            }
        }

        public void Dispose()
        {
            if (owned)
            {
                RL.UnloadFontData(glyphs, count);
            }
        }

        private static Sheet Pack(Raylib_cs.GlyphInfo* glyphs, int count)
        {
            var sizes = new (int Width, int Height)[count];
            for (int g = 0; g < count; g++)
            {
                sizes[g] = glyphs[g].Image.Data == null ? (0, 0) : (glyphs[g].Image.Width, glyphs[g].Image.Height);
            }

            (Raylib_cs.Rectangle[] recs, int width, int height) = Layout(sizes);
            byte[] coverage = new byte[width * height];
            for (int g = 0; g < count; g++)
            {
                (int w, int h) = sizes[g];
                if (w == 0 || h == 0)
                {
                    continue;
                }

                // The rasteriser gives a glyph's coverage as grey, one byte a texel; anything else
                // (an empty picture made for a space, say) is read for its alpha.
                if (glyphs[g].Image.Format != RlPixelFormat.UncompressedGrayscale)
                {
                    RL.ImageFormat(ref glyphs[g].Image, RlPixelFormat.UncompressedGrayAlpha);
                }

                bool grey = glyphs[g].Image.Format == RlPixelFormat.UncompressedGrayscale;
                int step = grey ? 1 : 2;
                var source = new ReadOnlySpan<byte>(glyphs[g].Image.Data, w * h * step);
                int x = (int)recs[g].X, y = (int)recs[g].Y;
                for (int row = 0; row < h; row++)
                {
                    Span<byte> to = coverage.AsSpan(((y + row) * width) + x, w);
                    if (grey)
                    {
                        source.Slice(row * w, w).CopyTo(to);
                        continue;
                    }

                    for (int i = 0; i < w; i++)
                    {
                        to[i] = source[(((row * w) + i) * 2) + 1];
                    }
                }
            }

            return new Sheet(glyphs, recs, count, coverage, width, height, owned: true);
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

        /// <summary>The font's frame count when text last asked for this atlas.</summary>
        public int LastUsed { get; set; }

        public Vector4[] RegularRecs { get; } = new Vector4[count];

        public Vector4[] BoldRecs { get; } = new Vector4[count];

        public Vector2[] RegularOffsets { get; } = new Vector2[count];

        public Vector2[] BoldOffsets { get; } = new Vector2[count];

        public float[] RegularAdvance { get; } = new float[count];

        public float[] BoldAdvance { get; } = new float[count];
    }
}
