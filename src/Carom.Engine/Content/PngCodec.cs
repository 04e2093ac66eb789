using System;
using System.IO;
using StbImageSharp;
using StbImageWriteSharp;

namespace Carom.Engine.Content;

/// <summary>
/// Reads any PNG (grey, grey and alpha, RGB, RGBA or palette; 1 to 16 bits per channel;
/// interlaced or not) into 8-bit RGBA, and writes 8-bit PNGs, through the stb image libraries.
/// </summary>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Decodes a PNG into RGBA bytes, row by row from the top; throws <see cref="InvalidDataException"/> for anything it can't read.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(ReadOnlySpan<byte> png)
    {
        // The library reads several formats; content images are PNG only, so a JPEG or a
        // bitmap named ".png" is refused here rather than quietly accepted.
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file (bad signature)");
        }

        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(png.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException("unreadable PNG: " + e.Message, e);
        }

        if (image.Width <= 0 || image.Height <= 0 || image.Data is null || image.Data.Length != image.Width * image.Height * 4)
        {
            throw new InvalidDataException("unreadable PNG: no image data");
        }

        return (image.Width, image.Height, image.Data);
    }

    /// <summary>Encodes RGBA bytes (row by row from the top) as a PNG.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, PngChannels.RedGreenBlueAlpha);

    /// <summary>
    /// Encodes 8-bit pixels (row by row from the top) with the given channels per pixel as a PNG
    /// of the matching colour type: grey, grey and alpha, RGB or RGBA.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, PngChannels channels)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"A PNG needs a positive size, not {width} x {height}.", nameof(width));
        }

        int perPixel = (int)channels;
        if (perPixel is < 1 or > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A pixel has 1 to 4 channels.");
        }

        if (pixels.Length != (long)width * height * perPixel)
        {
            throw new ArgumentException($"The pixel buffer must hold width x height x {perPixel} bytes.", nameof(pixels));
        }

        using var output = new MemoryStream();
        new ImageWriter().WritePng(pixels.ToArray(), width, height, channels switch
        {
            PngChannels.Grey => StbImageWriteSharp.ColorComponents.Grey,
            PngChannels.GreyAlpha => StbImageWriteSharp.ColorComponents.GreyAlpha,
            PngChannels.RedGreenBlue => StbImageWriteSharp.ColorComponents.RedGreenBlue,
            _ => StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha,
        }, output);
        return output.ToArray();
    }
}
