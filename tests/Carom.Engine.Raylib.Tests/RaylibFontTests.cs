/*
 * Checks the font that builds one glyph atlas per size on demand, using installed faces and no
 * window. The glyph tests build a font from three faces and a set of code points, fetch an atlas,
 * and compare the quads from TryGetGlyph with that atlas's size and pixels. Other tests cover the
 * release of idle atlases through EndFrame and the fallback to a question mark. The layout test
 * needs no faces, since LayoutGlyphs works on sizes alone. Tests that need the faces are skipped
 * where they are not installed.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Carom.Engine.Content;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Raylib.Tests;

/// <summary>The window's font without a window: atlases are rasterised on the CPU, measured from the face's tables.</summary>
public sealed class RaylibFontTests
{
    private const string Regular = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string Bold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Fallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    [SkippableFact]
    public void EndFrame_AtlasUnusedForLong_IsReleasedAndBuiltAgainTheSame()
    {
        Skip.IfNot(File.Exists(Regular) && File.Exists(Bold) && File.Exists(Fallback), "the faces are not installed here");
        // The set is given as code points, so the text is split into runes rather than chars.
        var font = new RaylibFont(Regular, Bold, Fallback, [.. "Score 金币".EnumerateRunes().Select(r => r.Value)]);
        var released = new List<Texture>();
        Texture small = font.GetAtlas(20)!;
        Texture large = font.GetAtlas(60)!;
        Assert.True(font.TryGetGlyph('金', FontStyle.Normal, 20, 20, out GlyphQuad before));

        // The small atlas goes unrequested for all 1200 frames while the large one is requested
        // before each EndFrame, so only the small one may go idle long enough to be released.
        for (int i = 0; i < 1200; i++)
        {
            // Text keeps asking for the large size only.
            Assert.Same(large, font.GetAtlas(60));
            font.EndFrame(released.Add);
        }

        // EndFrame hands each released texture to the callback; the list must hold the small atlas
        // once and never the large one.
        Assert.Equal([small], released);
        Texture again = font.GetAtlas(20)!;
        // A new texture object shows that the atlas was really rebuilt, while the equal size and
        // equal quad below show that the rebuild places glyphs as before.
        Assert.NotSame(small, again);
        Assert.Equal((small.Width, small.Height), (again.Width, again.Height));
        Assert.True(font.TryGetGlyph('金', FontStyle.Normal, 20, 20, out GlyphQuad after));
        Assert.Equal(before, after);
        Assert.False(again.Mipmaps);
        Assert.False(again.KeepPixels);
    }

    [SkippableFact]
    public void GetAdvance_CharacterOutsideTheSet_MeasuresAndDrawsAsQuestionMark()
    {
        Skip.IfNot(File.Exists(Regular) && File.Exists(Bold) && File.Exists(Fallback), "the faces are not installed here");
        var font = new RaylibFont(Regular, Bold, Fallback, [.. "Wide".EnumerateRunes().Select(r => r.Value)]);

        // Neither 'й' nor '?' is in "Wide", so this also requires the question mark to be
        // available when the caller's set lacks it.
        Assert.Equal(font.GetAdvance('?', FontStyle.Bold, 40), font.GetAdvance('й', FontStyle.Bold, 40));
        // Guards the line above: it would also pass if every character had the same advance.
        Assert.NotEqual(font.GetAdvance('?', FontStyle.Bold, 40), font.GetAdvance('W', FontStyle.Bold, 40));
        Assert.True(font.TryGetGlyph('й', FontStyle.Normal, 30, 30, out GlyphQuad outside));
        Assert.True(font.TryGetGlyph('?', FontStyle.Normal, 30, 30, out GlyphQuad question));
        Assert.Equal(question, outside);
    }

    [SkippableTheory]
    [InlineData(9f)]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(25f)]
    [InlineData(100f)]
    public void GetGlyphPadding_AnySize_OneTexelOfTheAtlasTheGlyphIsDrawnFrom(float size)
    {
        Skip.IfNot(File.Exists(Regular) && File.Exists(Bold) && File.Exists(Fallback), "the faces are not installed here");
        var font = new RaylibFont(Regular, Bold, Fallback, [.. "0123456789.k".EnumerateRunes().Select(r => r.Value)]);
        // The atlas width is needed to turn the quad's UV span into texels. A quad 10 pixels wide
        // over 12 texels, for example, gives 10 / 12 = 0.833 pixels per texel.
        Texture atlas = font.GetAtlas(size)!;

        Assert.True(font.TryGetGlyph('8', FontStyle.Bold, size, size, out GlyphQuad quad));

        // The quad spans the glyph's texels and the clear margin: its pixels per texel are the margin's width.
        float texel = (quad.Max.X - quad.Min.X) / ((quad.UvMax.X - quad.UvMin.X) * atlas.Width);
        Assert.Equal(texel, font.GetGlyphPadding(size), 3);
        // A texel drawn at 0.5 to 1.05 pixels means the atlas is at most twice as fine as the
        // drawn size and hardly ever stretched.
        Assert.InRange(font.GetGlyphPadding(size), 0.5f, 1.05f);
    }

    [SkippableTheory]
    [InlineData(12f)]
    [InlineData(43f)]
    [InlineData(256f)]
    public void GetAtlas_EveryStyleAndFace_HoldsEachGlyphsCoverageInsideItsBounds(float size)
    {
        Skip.IfNot(File.Exists(Regular) && File.Exists(Bold) && File.Exists(Fallback), "the faces are not installed here");
        const string text = "Hg_|金币W";
        var font = new RaylibFont(Regular, Bold, Fallback, [.. text.EnumerateRunes().Select(r => r.Value)]);
        Texture atlas = font.GetAtlas(size)!;

        Assert.Equal(TextureFormat.Coverage8, atlas.Format);
        foreach (FontStyle style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            // Starts empty for each style, so overlap is checked between glyphs of the same style
            // only.
            var placed = new List<GlyphQuad>();
            foreach (System.Text.Rune rune in text.EnumerateRunes())
            {
                Assert.True(font.TryGetGlyph(rune.Value, style, size, size, out GlyphQuad quad));
                // The quad (with its texel of margin) lies inside the atlas, and ink lies under it.
                Assert.InRange(quad.UvMin.X, 0f, 1f);
                Assert.InRange(quad.UvMin.Y, 0f, 1f);
                Assert.InRange(quad.UvMax.X, 0f, 1f);
                Assert.InRange(quad.UvMax.Y, 0f, 1f);
                // UV times the atlas size gives texel edges: 0.125 in an atlas 256 wide is column
                // 32. The far edges are exclusive in the loops below.
                int x0 = (int)(quad.UvMin.X * atlas.Width), x1 = (int)(quad.UvMax.X * atlas.Width);
                int y0 = (int)(quad.UvMin.Y * atlas.Height), y1 = (int)(quad.UvMax.Y * atlas.Height);
                int ink = 0;
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        // Coverage8 holds one byte per texel in rows, so the index is y * Width +
                        // x. The maximum stays 0 only if the whole rectangle is blank.
                        ink = System.Math.Max(ink, atlas.Pixels[(y * atlas.Width) + x]);
                    }
                }

                Assert.True(ink > 0, $"'{rune}' ({style}) at {size} px has no ink in its rectangle");
                // Two rectangles overlap when their spans cross on both axes. The comparisons are
                // strict, so quads that merely share an edge pass.
                Assert.DoesNotContain(placed, other => other.UvMin.X < quad.UvMax.X && quad.UvMin.X < other.UvMax.X && other.UvMin.Y < quad.UvMax.Y && quad.UvMin.Y < other.UvMax.Y);
                placed.Add(quad);
            }
        }
    }

    /// <summary>
    /// The cases cover a lone glyph, glyphs of no size, 500 equal ones, one far wider than the
    /// rest, and a mix of tall and wide shapes.
    /// </summary>
    public static TheoryData<(int Width, int Height)[]> Layouts => new()
    {
        new[] { (5, 7) },
        new[] { (0, 0), (3, 9), (0, 0) },
        Enumerable.Repeat((2, 3), 500).ToArray(),
        new[] { (300, 20), (4, 4), (4, 4), (4, 4), (4, 4), (4, 4) },
        new[] { (10, 40), (60, 12), (12, 60), (1, 1), (33, 33), (70, 5), (5, 70) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_AnyGlyphSizes_PlacesEveryGlyphInsideApartFromTheOthers((int Width, int Height)[] sizes)
    {
        (Raylib_cs.Rectangle[] recs, int width, int height) = RaylibFont.LayoutGlyphs(sizes);

        Assert.Equal(sizes.Length, recs.Length);
        for (int i = 0; i < recs.Length; i++)
        {
            Raylib_cs.Rectangle r = recs[i];
            // Rectangle i must belong to glyph i at its exact size, so a layout may not reorder or
            // scale what it returns.
            Assert.Equal(sizes[i], ((int)r.Width, (int)r.Height));
            // A texel of margin at least on every side, inside the picture.
            Assert.InRange(r.X, 1f, width - r.Width - 1f);
            Assert.InRange(r.Y, 1f, height - r.Height - 1f);
            for (int j = 0; j < i; j++)
            {
                Raylib_cs.Rectangle o = recs[j];
                // Each glyph has a texel of margin of its own, so neighbours need two between
                // them: after a glyph at X 10 that is 5 wide, the next may start at 17. Being
                // apart on one axis is enough.
                bool apart = r.X >= o.X + o.Width + 2f || o.X >= r.X + r.Width + 2f || r.Y >= o.Y + o.Height + 2f || o.Y >= r.Y + r.Height + 2f;
                Assert.True(apart, $"glyphs {j} and {i} touch");
            }
        }

        // No more than one row of the tallest glyph with its padding under the last glyph.
        float bottom = recs.Max(r => r.Y + r.Height);
        Assert.InRange(height - bottom, 1f, 8f);
    }
}
