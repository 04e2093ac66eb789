/*
 * Checks a small pixel font from three sides: the width of a line of text, the lit span of one row
 * of that line, and the atlas texture holding the glyphs. The atlas test compares the texture
 * pixel by pixel with IsLit.
 */
using Carom.Engine.Content;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

public sealed class PixelDigitsTests
{
    /// <summary>
    /// Widths add up from the glyphs plus one pixel between neighbours: "2.3k" is 3 + 1 + 3 + 3
    /// with three gaps, so 13. One character without a glyph, such as a comma or a capital K, makes
    /// the whole text measure zero.
    /// </summary>
    [Theory]
    [InlineData("2.3k", 13)]
    [InlineData("1000.0k", 25)]
    [InlineData("0", 3)]
    [InlineData("m", 5)]
    [InlineData("+12", 11)]
    [InlineData("2.1bb", 17)]
    [InlineData("", 0)]
    [InlineData("2,3", 0)]
    [InlineData("2.3K", 0)]
    public void Measure_Text_GlyphWidthsAndOnePixelGaps_OrZeroForTextItCannotSet(string text, int width)
    {
        Assert.Equal(width, PixelDigits.Measure(text));
        Assert.Equal(width > 0, PixelDigits.CanSet(text));
    }

    /// <summary>
    /// Columns count along the whole line and the end is exclusive. In "77" the second glyph starts
    /// at column 4, so the middle columns 1 and 5 give 1 and 6.
    /// </summary>
    [Theory]
    // "2" lights its whole top row; "k" only its first column there, "7" its middle one at the foot.
    [InlineData("2k", 0, 0, 5)]
    [InlineData("2k", 1, 2, 7)]
    [InlineData("k2", 0, 0, 7)]
    [InlineData("77", 4, 1, 6)]
    // The point lights only the bottom row.
    [InlineData(".", 4, 0, 1)]
    [InlineData("1.", 4, 0, 5)]
    public void TryGetRowExtent_Row_FirstAndPastLastLitColumnOfTheLine(string text, int row, int first, int end)
    {
        Assert.True(PixelDigits.TryGetRowExtent(text, row, out int f, out int e));
        Assert.Equal(first, f);
        Assert.Equal(end, e);
    }

    /// <summary>
    /// Rows outside the glyph height and empty text return false, just like a row with nothing lit.
    /// </summary>
    [Theory]
    [InlineData(".", 0)]
    [InlineData("2", -1)]
    [InlineData("2", PixelDigits.Height)]
    [InlineData("", 2)]
    public void TryGetRowExtent_NothingLit_False(string text, int row) =>
        Assert.False(PixelDigits.TryGetRowExtent(text, row, out _, out _));

    [Fact]
    public void MakeAtlas_EveryGlyph_LitExactlyWhereItsRowsSay()
    {
        Texture atlas = PixelDigits.MakeAtlas();

        Assert.Equal(PixelDigits.Height + 2, atlas.Height);
        Assert.False(atlas.Mipmaps);
        foreach (char c in "0123456789.kmgtpeab+/")
        {
            Assert.True(PixelDigits.TryGetGlyph(c, out int width, out int left), c.ToString());
            int lit = 0;
            // The sweep runs one pixel past the glyph on each side, to catch light spilling into
            // the margin. Atlas rows are shifted by one, so row -1 reads the texture's first row.
            for (int row = -1; row <= PixelDigits.Height; row++)
            {
                for (int column = -1; column <= width; column++)
                {
                    bool expected = PixelDigits.IsLit(c, column, row);
                    bool shown = atlas.GetPixel(left + column, row + 1).A > 0.5f;
                    Assert.True(expected == shown, $"'{c}' at {column},{row}: {shown}, expected {expected}");
                    lit += expected ? 1 : 0;
                }
            }

            // Guards against a blank glyph, which would otherwise pass with both sides agreeing on
            // dark.
            Assert.True(lit > 0, $"'{c}' lights nothing");
        }

        Assert.False(PixelDigits.TryGetGlyph('x', out _, out _));
    }
}
