/*
 * Registers the game's palette, then looks each name up in ColorPalette and compares exact bytes,
 * so a shade changed in the palette must be changed here as well.
 */
using Carom.Engine.Rendering;
using GamePlay.Game.State;

namespace GamePlay.Tests.Game.State;

public sealed class GamePaletteTests
{
    [Theory]
    [InlineData("green", 0x3D, 0xDC, 0x84)]
    [InlineData("red", 0xFF, 0x5A, 0x5F)]
    [InlineData("gold", 0xFF, 0xC8, 0x3D)]
    [InlineData("cyan", 0x38, 0xD6, 0xFF)]
    public void Register_NamesTheArtDirectionsColours_ForRichTextAndOverlays(string name, byte r, byte g, byte b)
    {
        GamePalette.Register();

        Assert.True(ColorPalette.TryGet(name, out Color color));
        Assert.Equal(Color.FromBytes(r, g, b), color);
    }
}
