using System;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// The mipmap chain made on the CPU must have the sizes and the layout the graphics layer reads
/// level by level, and each texel must be its 2 x 2 block's mean, odd and one-pixel sides included.
/// </summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 1, 2, 12)]
    [InlineData(4, 4, 3, 84)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]
    [InlineData(160, 160, 8, 4 * (25600 + 6400 + 1600 + 400 + 100 + 25 + 4 + 1))]
    [InlineData(1, 8, 4, 4 * (8 + 4 + 2 + 1))]
    public void Levels_AndByteCount_FollowHalvingRoundedDownToOnePixel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        Assert.Equal(bytes, MipChain.ByteCount(width, height));
    }

    [Fact]
    public void Build_EvenSquare_EachTexelIsTheRoundedMeanOfItsBlock()
    {
        // 2 x 2, one channel varying per texel: red 0/1/2/3 rounds (6 + 2) / 4 down to 2; the others
        // test rounding up (green 1+1+1+2 -> 1.25 -> 1, blue 2+3+3+3 -> 2.75 -> 3) and full alpha.
        byte[] picture =
        [
            0, 1, 2, 255, 1, 1, 3, 255,
            2, 1, 3, 255, 3, 2, 3, 255,
        ];
        byte[] chain = new byte[MipChain.ByteCount(2, 2)];
        Assert.Equal(2, MipChain.Build(picture, 2, 2, chain));
        Assert.Equal(picture, chain[..16]);
        Assert.Equal(new byte[] { 2, 1, 3, 255 }, chain[16..]);
    }

    [Fact]
    public void Build_OddWidthAndOnePixelHeight_LeaveTheLastColumnOutAndAverageAlongTheRow()
    {
        // 3 x 1: the next level is 1 x 1 from the first two texels; the third is left out.
        byte[] picture = [10, 20, 30, 40, 30, 40, 50, 60, 255, 255, 255, 255];
        byte[] chain = new byte[MipChain.ByteCount(3, 1)];
        Assert.Equal(2, MipChain.Build(picture, 3, 1, chain));
        Assert.Equal(new byte[] { 20, 30, 40, 50 }, chain[12..]);
    }

    [Fact]
    public void Build_OnePixelWide_AveragesDownTheColumn()
    {
        // 1 x 4 -> 1 x 2 -> 1 x 1.
        byte[] picture = [0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200, 255, 255, 255, 255];
        byte[] chain = new byte[MipChain.ByteCount(1, 4)];
        Assert.Equal(3, MipChain.Build(picture, 1, 4, chain));
        Assert.Equal(new byte[] { 50, 50, 50, 50, 228, 228, 228, 228 }, chain[16..24]);
        Assert.Equal(new byte[] { 139, 139, 139, 139 }, chain[24..]);
    }

    [Fact]
    public void Build_UniformPicture_KeepsItsColourAtEveryLevel()
    {
        byte[] picture = new byte[4 * 7 * 5];
        for (int i = 0; i < picture.Length; i += 4)
        {
            picture[i] = 200;
            picture[i + 1] = 17;
            picture[i + 2] = 99;
            picture[i + 3] = 128;
        }

        byte[] chain = new byte[MipChain.ByteCount(7, 5)];
        Assert.Equal(3, MipChain.Build(picture, 7, 5, chain));
        for (int i = 0; i < chain.Length; i += 4)
        {
            Assert.Equal(new byte[] { 200, 17, 99, 128 }, chain[i..(i + 4)]);
        }
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void Levels_EmptySize_IsRefused(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Levels(width, height));

    [Fact]
    public void Build_WrongBufferSizes_AreRefused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, new byte[MipChain.ByteCount(2, 2)]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[16]));
    }
}
