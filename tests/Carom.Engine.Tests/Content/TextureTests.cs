using System;
using Carom.Engine.Content;

namespace Carom.Engine.Tests.Content;

public sealed class TextureTests
{
    [Fact]
    public void DropPixels_TextureThatDoesNotKeepThem_LeavesNothingToReadOrChange()
    {
        var atlas = new Texture("atlas", 2, 1, new byte[8]) { KeepPixels = false };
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
        Assert.Throws<InvalidOperationException>(picture.DropPixels);
        Assert.Equal(4, picture.Pixels.Length);
        Assert.False(picture.PixelsDropped);
        Assert.True(picture.Mipmaps);
    }
}
