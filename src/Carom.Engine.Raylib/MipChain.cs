using System;

namespace Carom.Engine.Raylib;

/// <summary>
/// A picture's full mipmap chain built on the CPU, laid out as the graphics layer uploads it:
/// level 0 (the picture itself), then each level half the size of the one before (rounded down,
/// at least one pixel) down to 1 x 1, RGBA, one level after another. Each texel of a level is
/// the rounded mean of the 2 x 2 block under it in the level above (the last row or column of
/// an odd size is left out; a side of one pixel is averaged along the other side only): the box
/// filter the driver's own mipmap generation uses. Built here because the software renderer
/// compiles a shader program for its own the first time it makes mipmaps, and again for each
/// new kind of size (a tenth of a second each, in the frame a window first draws).
/// </summary>
internal static class MipChain
{
    /// <summary>The number of levels of the full chain for a picture of that size.</summary>
    public static int Levels(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }

        return levels;
    }

    /// <summary>The bytes of the full chain of an RGBA picture of that size.</summary>
    public static int ByteCount(int width, int height)
    {
        int levels = Levels(width, height);
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += 4L * width * height;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        return checked((int)total);
    }

    /// <summary>
    /// Writes the full chain of <paramref name="rgba"/> (<paramref name="width"/> x
    /// <paramref name="height"/>) into <paramref name="chain"/>, which holds
    /// <see cref="ByteCount"/> bytes; returns the number of levels.
    /// </summary>
    public static int Build(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        int levels = Levels(width, height);
        if (rgba.Length != 4 * width * height)
        {
            throw new ArgumentException($"A {width} x {height} RGBA picture has {4 * width * height} bytes, not {rgba.Length}.", nameof(rgba));
        }

        if (chain.Length != ByteCount(width, height))
        {
            throw new ArgumentException($"The chain of a {width} x {height} picture needs {ByteCount(width, height)} bytes, not {chain.Length}.", nameof(chain));
        }

        rgba.CopyTo(chain);
        int from = 0;
        int to = rgba.Length;
        for (int level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2);
            int h = Math.Max(1, height / 2);
            Halve(chain.Slice(from, 4 * width * height), width, height, chain.Slice(to, 4 * w * h), w, h);
            from = to;
            to += 4 * w * h;
            width = w;
            height = h;
        }

        return levels;
    }

    private static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int w, int h)
    {
        // A side of one pixel stays one pixel: its neighbour along it is itself.
        int dx = width > 1 ? 4 : 0;
        int dy = height > 1 ? 4 * width : 0;
        for (int y = 0; y < h; y++)
        {
            int row = 4 * width * (height > 1 ? 2 * y : y);
            int outRow = 4 * w * y;
            for (int x = 0; x < w; x++)
            {
                int a = row + (width > 1 ? 8 * x : 4 * x);
                int o = outRow + (4 * x);
                for (int c = 0; c < 4; c++)
                {
                    int sum = source[a + c] + source[a + dx + c] + source[a + dy + c] + source[a + dy + dx + c];
                    target[o + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}
