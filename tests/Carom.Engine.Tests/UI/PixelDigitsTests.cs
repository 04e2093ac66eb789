using Carom.Engine.Content;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

public sealed class PixelDigitsTests
{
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

            Assert.True(lit > 0, $"'{c}' lights nothing");
        }

        Assert.False(PixelDigits.TryGetGlyph('x', out _, out _));
    }
}
