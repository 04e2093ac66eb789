/*
 * Checks the sprite sheet's pixels through numeric properties rather than against a stored image.
 * The sheet is built once into a shared byte array, four bytes per texel with alpha last, and the
 * tests only read it, so their order doesn't matter. Each test turns a cell's origin and size into
 * texel positions and reads them through one slicing helper.
 */
using System;
using System.Numerics;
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
        // One texel in from the cell's left edge the ball must be partly covered: 0 would mean a
        // clipped rim and 255 a hard one.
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
    public void Build_Disc_IsFlatWhiteFillingItsCell_WithAOneTexelRimAndAClearBorder()
    {
        int size = WorldSprites.CellSize;
        // The radius stops one texel short of the cell's edge, which keeps the border clear.
        float r = (size / 2f) - 1f;
        float area = 0f;
        int blended = 0;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte[] p = Pixel(WorldSprites.DiscX + x, y);
                // Distance is taken from the texel's centre, hence the half offsets.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                if (x == 0 || y == 0 || x == size - 1 || y == size - 1)
                {
                    Assert.True(p[3] == 0, $"border texel {x},{y} is not clear");
                }

                if (p[3] > 0)
                {
                    Assert.Equal((255, 255, 255), (p[0], p[1], p[2]));
                }

                if (p[3] is > 0 and < 255)
                {
                    blended++;
                    // Blending is allowed only within half a texel of the rim, which makes the
                    // soft edge one texel wide.
                    Assert.True(Math.Abs(d - r) <= 0.5f, $"texel {x},{y} is blended {d - r} texels from the rim");
                }
                else
                {
                    // Unblended texels must be fully opaque inside the radius and fully clear
                    // outside it.
                    Assert.True((p[3] == 255) == (d < r), $"texel {x},{y} at {d} is {p[3]}");
                }

                // Alpha counts as coverage, so a half-covered texel adds about 0.5 and the sum
                // should come within 0.5% of the circle's area.
                area += p[3] / 255f;
            }
        }

        Assert.True(blended > 100, $"{blended} rim texels blended");
        Assert.Equal(MathF.PI * r * r, area, MathF.PI * r * r * 0.005f);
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

    /// <summary>
    /// Rows are stored one after another and the range's end is exclusive, so Pixel(2, 0) copies
    /// bytes 8 to 11. An x past the width would read from the next row instead of failing.
    /// </summary>
    private static byte[] Pixel(int x, int y) => Sheet[(((y * WorldSprites.Width) + x) * 4)..((((y * WorldSprites.Width) + x) * 4) + 4)];
}
