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
        var font = new RaylibFont(Regular, Bold, Fallback, [.. "Score 金币".EnumerateRunes().Select(r => r.Value)]);
        var released = new List<Texture>();
        Texture small = font.GetAtlas(20)!;
        Texture large = font.GetAtlas(60)!;
        Assert.True(font.TryGetGlyph('金', FontStyle.Normal, 20, 20, out GlyphQuad before));

        for (int i = 0; i < 1200; i++)
        {
            // Text keeps asking for the large size only.
            Assert.Same(large, font.GetAtlas(60));
            font.EndFrame(released.Add);
        }

        Assert.Equal([small], released);
        Texture again = font.GetAtlas(20)!;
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

        Assert.Equal(font.GetAdvance('?', FontStyle.Bold, 40), font.GetAdvance('й', FontStyle.Bold, 40));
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
        Texture atlas = font.GetAtlas(size)!;

        Assert.True(font.TryGetGlyph('8', FontStyle.Bold, size, size, out GlyphQuad quad));

        // The quad spans the glyph's texels and the clear margin: its pixels per texel are the margin's width.
        float texel = (quad.Max.X - quad.Min.X) / ((quad.UvMax.X - quad.UvMin.X) * atlas.Width);
        Assert.Equal(texel, font.GetGlyphPadding(size), 3);
        Assert.InRange(font.GetGlyphPadding(size), 0.5f, 1.05f);
    }
}
