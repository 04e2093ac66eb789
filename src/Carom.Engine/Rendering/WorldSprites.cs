using System;
using System.Numerics;

namespace Carom.Engine.Rendering;

/// <summary>
/// The one picture the world's sprites are cut from, as 8-bit RGBA rows from the top: a white
/// ball lit from the upper left with a soft rim (tinted per ball when drawn) on the left, a soft
/// black shadow blob beside it, a flat white disc after that (tinted per disc when drawn), and a
/// small white corner that flat shapes are drawn from, so that shapes and balls share one texture
/// and one batch.
/// </summary>
public static class WorldSprites
{
    /// <summary>The side of each of the three square cells, in pixels.</summary>
    public const int CellSize = 128;

    /// <summary>The sheet's width: three cells side by side.</summary>
    public const int Width = CellSize * 3;

    public const int Height = CellSize;

    /// <summary>Where the ball's cell starts, from the left.</summary>
    public const int BallX = 0;

    /// <summary>Where the shadow's cell starts, from the left.</summary>
    public const int ShadowX = CellSize;

    /// <summary>Where the flat disc's cell starts, from the left.</summary>
    public const int DiscX = CellSize * 2;

    /// <summary>A 2 x 2 square of white inside the white corner (1, 1 to 3, 3), for flat shapes.</summary>
    public const int WhiteX = 1;

    public const int WhiteY = 1;

    public const int WhiteSize = 2;

    /// <summary>Draws the sheet.</summary>
    public static byte[] Build()
    {
        var rgba = new byte[Width * Height * 4];
        Vector3 light = Vector3.Normalize(new Vector3(-0.45f, 0.55f, 0.7f));
        float r = (CellSize / 2f) - 1f;
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                float dx = (x + 0.5f - (CellSize / 2f)) / r;
                float dy = ((CellSize / 2f) - (y + 0.5f)) / r;
                float d2 = (dx * dx) + (dy * dy);
                if (d2 > 1f)
                {
                    continue;
                }

                var n = new Vector3(dx, dy, MathF.Sqrt(1f - d2));
                float diffuse = MathF.Max(0f, Vector3.Dot(n, light));
                float specular = MathF.Pow(MathF.Max(0f, Vector3.Dot(Vector3.Reflect(-light, n), Vector3.UnitZ)), 24f);
                float shade = 0.42f + (0.62f * diffuse);
                float edge = Math.Clamp((1f - MathF.Sqrt(d2)) * r / 1.5f, 0f, 1f);
                byte c = (byte)Math.Clamp((shade * 230f) + (specular * 120f), 0f, 255f);
                byte highlight = (byte)Math.Clamp(c + (specular * 60f), 0f, 255f);
                Set(rgba, BallX + x, y, highlight, highlight, c, (byte)(edge * 255f));
            }
        }

        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                float dx = (x + 0.5f - (CellSize / 2f)) / r;
                float dy = (y + 0.5f - (CellSize / 2f)) / r;
                float d2 = (dx * dx) + (dy * dy);
                if (d2 < 1f)
                {
                    float alpha = MathF.Pow(1f - d2, 1.5f);
                    Set(rgba, ShadowX + x, y, 0, 0, 0, (byte)(alpha * 255f));
                }
            }
        }

        // The disc fills its cell but for a clear texel all round (so that filtering never reaches
        // the next cell), its rim blended over one texel as the polygon it replaces is over a pixel.
        for (int y = 0; y < CellSize; y++)
        {
            for (int x = 0; x < CellSize; x++)
            {
                float dx = x + 0.5f - (CellSize / 2f);
                float dy = y + 0.5f - (CellSize / 2f);
                float cover = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)) + 0.5f, 0f, 1f);
                if (cover > 0f)
                {
                    Set(rgba, DiscX + x, y, 255, 255, 255, (byte)MathF.Round(cover * 255f));
                }
            }
        }

        // The white corner, outside the ball's disc.
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                Set(rgba, x, y, 255, 255, 255, 255);
            }
        }

        return rgba;
    }

    private static void Set(byte[] rgba, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = ((y * Width) + x) * 4;
        rgba[i] = r;
        rgba[i + 1] = g;
        rgba[i + 2] = b;
        rgba[i + 3] = a;
    }
}
