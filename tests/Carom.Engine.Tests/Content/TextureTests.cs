/*
 * Covers the life of a Texture's pixel buffer: its size check on construction, reading pixels in
 * both formats, dropping the buffer and getting it back. KeepPixels decides whether dropping is
 * allowed, and Reload supplies the bytes when TryRestorePixels needs them again. The tests also
 * check the state left behind by a refused or failed call.
 */
using System;
using Carom.Engine.Content;

namespace Carom.Engine.Tests.Content;

public sealed class TextureTests
{
    [Fact]
    public void DropPixels_TextureThatDoesNotKeepThem_LeavesNothingToReadOrChange()
    {
        var atlas = new Texture("atlas", 2, 1, new byte[8]) { KeepPixels = false };
        // Reading works before the drop, so the exceptions below come from the dropped buffer and
        // not from the coordinates.
        Assert.Equal(new Carom.Engine.Rendering.Color(0, 0, 0, 0), atlas.GetPixel(1, 0));

        atlas.DropPixels();

        Assert.True(atlas.PixelsDropped);
        Assert.Empty(atlas.Pixels);
        Assert.Equal((2, 1), (atlas.Width, atlas.Height));
        Assert.Throws<InvalidOperationException>(() => atlas.GetPixel(0, 0));
        Assert.Throws<InvalidOperationException>(atlas.MarkChanged);
    }

    [Fact]
    public void DropPixels_TextureThatKeepsThem_Refuses()
    {
        var picture = new Texture("picture", 1, 1, [1, 2, 3, 4]);
        // KeepPixels is not set here, so this also pins its default: the texture keeps its pixels,
        // and the refusal leaves them untouched.
        Assert.Throws<InvalidOperationException>(picture.DropPixels);
        Assert.Equal(4, picture.Pixels.Length);
        Assert.False(picture.PixelsDropped);
        Assert.True(picture.Mipmaps);
    }

    /// <summary>
    /// A 3 by 2 texture needs 24 bytes as Rgba32 and 6 as Coverage8. Each format is tried one byte
    /// short and with the other format's size.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.Rgba32, 3, 2, 23)]
    [InlineData(TextureFormat.Rgba32, 3, 2, 6)]
    [InlineData(TextureFormat.Coverage8, 3, 2, 24)]
    [InlineData(TextureFormat.Coverage8, 3, 2, 5)]
    public void Constructor_BufferNotOfTheFormatsSize_Throws(TextureFormat format, int width, int height, int bytes)
    {
        Assert.Throws<ArgumentException>(() => new Texture("wrong", width, height, new byte[bytes], format));
    }

    [Fact]
    public void GetPixel_CoverageTexture_IsWhiteOfThatOpacity()
    {
        // One byte per pixel, row by row: (0, 1) is index 3, opacity 30, and (2, 1) is index 5,
        // opacity 255.
        var atlas = new Texture("atlas", 3, 2, [0, 10, 20, 30, 128, 255], TextureFormat.Coverage8);

        Assert.Equal(TextureFormat.Coverage8, atlas.Format);
        Assert.Equal(Carom.Engine.Rendering.Color.FromBytes(255, 255, 255, 0), atlas.GetPixel(0, 0));
        Assert.Equal(Carom.Engine.Rendering.Color.FromBytes(255, 255, 255, 30), atlas.GetPixel(0, 1));
        Assert.Equal(Carom.Engine.Rendering.Color.FromBytes(255, 255, 255, 255), atlas.GetPixel(2, 1));
    }

    [Fact]
    public void TryRestorePixels_DroppedWithoutAWayToReadThemAgain_SaysNoAndStaysEmpty()
    {
        var atlas = new Texture("atlas", 1, 1, [1, 2, 3, 4]) { KeepPixels = false };
        // With the pixels still present there is nothing to restore, and the answer is yes even
        // without a Reload.
        Assert.True(atlas.TryRestorePixels());
        atlas.DropPixels();

        Assert.False(atlas.TryRestorePixels());
        Assert.True(atlas.PixelsDropped);
        Assert.Empty(atlas.Pixels);
    }

    [Fact]
    public void TryRestorePixels_ReadAgainOfAnotherSize_Throws()
    {
        // Reload returns 4 bytes where 2 by 1 needs 8. The wrong buffer must not be taken over, so
        // the texture still counts as dropped after the exception.
        var picture = new Texture("picture", 2, 1, new byte[8]) { KeepPixels = false, Reload = () => new byte[4] };
        picture.DropPixels();

        Assert.Throws<InvalidOperationException>(() => picture.TryRestorePixels());
        Assert.True(picture.PixelsDropped);
    }
}
