using Carom.Engine.Rendering;

namespace Carom.Engine.Tests.Rendering;

public sealed class WorldSpritesTests
{
    private static readonly byte[] Sheet = WorldSprites.Build();

    [Fact]
    public void Build_Ball_IsOpaqueInsideLitFromTheUpperLeftAndClearOutside()
    {
        int c = WorldSprites.CellSize / 2;

        Assert.Equal(WorldSprites.Width * WorldSprites.Height * 4, Sheet.Length);
        Assert.Equal(255, Pixel(WorldSprites.BallX + c, c)[3]);
        Assert.Equal(0, Pixel(WorldSprites.BallX + 10, WorldSprites.CellSize - 10)[3]);

        // Upper left is lit, lower right in shade; the rim fades out.
        Assert.True(Pixel(c - 25, c - 25)[2] > Pixel(c + 25, c + 25)[2] + 60);
        Assert.InRange(Pixel(WorldSprites.BallX + 1, c)[3], 1, 200);
    }

    [Fact]
    public void Build_Shadow_IsBlackAndFadesFromItsMiddle()
    {
        int c = WorldSprites.CellSize / 2;
        byte[] middle = Pixel(WorldSprites.ShadowX + c, c);
        byte[] halfway = Pixel(WorldSprites.ShadowX + c + 32, c);

        Assert.Equal((0, 0, 0), (middle[0], middle[1], middle[2]));
        Assert.True(middle[3] > 240 && halfway[3] < middle[3] && halfway[3] > 0);
        Assert.Equal(0, Pixel(WorldSprites.ShadowX + 1, 1)[3]);
    }

    [Fact]
    public void Build_WhiteCorner_IsOpaqueWhiteWhereFlatShapesAreCut()
    {
        for (int y = WorldSprites.WhiteY; y < WorldSprites.WhiteY + WorldSprites.WhiteSize; y++)
        {
            for (int x = WorldSprites.WhiteX; x < WorldSprites.WhiteX + WorldSprites.WhiteSize; x++)
            {
                Assert.Equal([255, 255, 255, 255], Pixel(x, y));
            }
        }
    }

    private static byte[] Pixel(int x, int y) => Sheet[(((y * WorldSprites.Width) + x) * 4)..((((y * WorldSprites.Width) + x) * 4) + 4)];
}
