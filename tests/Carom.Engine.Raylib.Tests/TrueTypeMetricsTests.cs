/*
 * Compares advances, image widths and image bottoms computed from a font file's tables with those
 * of the glyphs Raylib rasterises from the same file. The main test turns a sample string into
 * code points, passes them to both sides and checks glyph by glyph at several faces and sizes.
 * Further tests cover characters a face lacks and a file that is not a font.
 */
using System.IO;
using RL = Raylib_cs.Raylib;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// The metrics read from a face's tables must be what Raylib's rasteriser gives for the same
/// face and size, or text measured without an atlas would be laid out off what is drawn.
/// </summary>
public sealed unsafe class TrueTypeMetricsTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Fallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    // Letters, digits, narrow and wide punctuation, Latin-1, symbols outside it, Chinese, and
    // characters a face lacks (its glyph 0 then), across both character-map formats.
    private const string Sample = "HgjQ|W0179 .,;'\"~@é×ÿ€…→★✓一个金币：（）\U0001F600\u0378";

    public static TheoryData<string, int> Faces => new()
    {
        { Regular, 128 },
        { Regular, 24 },
        { Bold, 128 },
        { Bold, 13 },
        { Fallback, 128 },
        { Fallback, 30 },
    };

    [SkippableTheory]
    [MemberData(nameof(Faces))]
    public void Metrics_FromTables_MatchRaylibsRasterisation(string path, int size)
    {
        Skip.IfNot(File.Exists(path), "the face is not installed here");
        TrueTypeMetrics metrics = TrueTypeMetrics.Read(path);
        int[] codepoints = Codepoints(Sample);
        byte[] file = File.ReadAllBytes(path);
        Raylib_cs.GlyphInfo* glyphs;
        // Both arrays are pinned only for the call. The glyphs returned are native memory, so they
        // stay usable after this block and must be freed by hand.
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = RL.LoadFontData(data, file.Length, size, cps, codepoints.Length, Raylib_cs.FontType.Default);
        }

        Assert.True(glyphs != null);
        try
        {
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib_cs.GlyphInfo g = glyphs[i];
                // The results are matched by index, so each glyph must be the character asked for
                // at that place before its numbers mean anything.
                Assert.True(g.Value == codepoints[i], $"glyph {i} is U+{g.Value:X4}");
                Assert.True(g.AdvanceX == metrics.Advance(codepoints[i], size), $"advance of U+{codepoints[i]:X4} at {size} px: Raylib {g.AdvanceX}, tables {metrics.Advance(codepoints[i], size)}");
                Assert.True(g.Image.Width == metrics.ImageWidth(codepoints[i], size), $"image width of U+{codepoints[i]:X4} at {size} px: Raylib {g.Image.Width}, tables {metrics.ImageWidth(codepoints[i], size)}");
                // A glyph with no image has no bottom edge to compare. The space is excluded by
                // name, so it is left out even if its image has a height.
                if (g.Image.Height > 0 && codepoints[i] != ' ')
                {
                    Assert.True(g.OffsetY + g.Image.Height == metrics.ImageBottom(codepoints[i], size), $"image bottom of U+{codepoints[i]:X4} at {size} px: Raylib {g.OffsetY + g.Image.Height}, tables {metrics.ImageBottom(codepoints[i], size)}");
                }
            }
        }
        finally
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    [SkippableFact]
    public void GlyphIndex_CharactersTheFaceLacks_AreGlyphZero()
    {
        Skip.IfNot(File.Exists(Regular) && File.Exists(Fallback), "the faces are not installed here");
        TrueTypeMetrics latin = TrueTypeMetrics.Read(Regular);
        TrueTypeMetrics chinese = TrueTypeMetrics.Read(Fallback);
        Assert.NotEqual(0, latin.GlyphIndex('A'));
        // '金' is looked up in both faces: the Latin one must answer 0 and the Chinese one a real
        // glyph, so the 0 comes from the face and not from the character.
        Assert.Equal(0, latin.GlyphIndex('金'));
        Assert.NotEqual(0, chinese.GlyphIndex('金'));
        // An unassigned code point and a negative number must both give glyph 0 instead of
        // throwing.
        Assert.Equal(0, latin.GlyphIndex(0x0378));
        Assert.Equal(0, latin.GlyphIndex(-1));
    }

    [Fact]
    public void Read_NotAFont_FailsWithInvalidData()
    {
        string path = Path.Combine(Path.GetTempPath(), "carom-not-a-font-" + System.Guid.NewGuid().ToString("N") + ".ttf");
        // The file exists and can be read, so the exception has to come from its content. The
        // random name keeps parallel runs apart.
        File.WriteAllBytes(path, new byte[64]);
        try
        {
            Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Gives one entry per character, not per char, as the rasteriser and the metrics both take
    /// full code points.
    /// </summary>
    private static int[] Codepoints(string text)
    {
        var list = new System.Collections.Generic.List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            list.Add(char.ConvertToUtf32(text, i));
            // ConvertToUtf32 has already read both halves of a pair, as for U+1F600. Stopping on
            // the low half next would make it throw.
            if (char.IsHighSurrogate(text[i]))
            {
                i++;
            }
        }

        return [.. list];
    }
}
