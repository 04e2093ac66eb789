/*
 * Assembles a complete PNG in memory for the codec tests. Build first has WriteRows pack the
 * pixels into unfiltered rows, once for a plain image or once per pass for an interlaced one. It
 * then writes the signature and the chunks, with the compressed rows in a single IDAT. Chunk
 * frames each block with its length, type and checksum. Arguments are not validated, so a caller
 * can also ask for a file that breaks the format, such as a palette image without a palette.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Carom.Engine.Tests.Content;

/// <summary>
/// Writes small PNG files of any colour type, bit depth and interlacing, byte by byte, so the
/// decoder can be fed the forms our own encoder never makes. Rows use filter 0.
/// </summary>
internal static class PngFile
{
    /// <summary>The samples of one pixel, one value per channel, each within the bit depth.</summary>
    public delegate int[] Samples(int x, int y);

    /// <summary>
    /// First column, first row and the steps between columns and rows for each pass. The order
    /// matters, because a decoder reads the passes one after another with no marker between them.
    /// </summary>
    private static readonly (int X, int Y, int DX, int DY)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    public static byte[] Build(int width, int height, int bitDepth, int colorType, bool interlaced, Samples pixel, byte[]? palette = null, byte[]? alpha = null)
    {
        using var raw = new MemoryStream();
        if (interlaced)
        {
            foreach ((int x0, int y0, int dx, int dy) in Adam7)
            {
                WriteRows(raw, x0, y0, dx, dy, width, height, bitDepth, pixel);
            }
        }
        else
        {
            WriteRows(raw, 0, 0, 1, 1, width, height, bitDepth, pixel);
        }

        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay 0, the one value the format
        // defines for each.
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = interlaced ? (byte)1 : (byte)0;
        Chunk(file, "IHDR", header);
        // The format wants the palette before its alpha list, and both before the image data.
        if (palette is not null)
        {
            Chunk(file, "PLTE", palette);
        }

        if (alpha is not null)
        {
            Chunk(file, "tRNS", alpha);
        }

        using var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because the last compressed bytes and
        // the zlib checksum are written then. leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteRows(MemoryStream raw, int x0, int y0, int dx, int dy, int width, int height, int bitDepth, Samples pixel)
    {
        // A pass without pixels must add nothing, not even filter bytes: in an image 4 wide, the
        // pass starting at column 4 is skipped.
        if (x0 >= width || y0 >= height)
        {
            return;
        }

        for (int y = y0; y < height; y += dy)
        {
            // Each row starts with its filter type, 0 for none.
            raw.WriteByte(0);
            int bits = 0, filled = 0;
            for (int x = x0; x < width; x += dx)
            {
                foreach (int sample in pixel(x, y))
                {
                    if (bitDepth == 16)
                    {
                        raw.WriteByte((byte)(sample >> 8));
                        raw.WriteByte((byte)sample);
                    }
                    else if (bitDepth == 8)
                    {
                        raw.WriteByte((byte)sample);
                    }
                    else
                    {
                        // The leftmost pixel goes into the highest bits: 2-bit samples 1, 2, 0, 1
                        // make 01100001, or 97. The sample must fit the depth, or it would spill
                        // into its neighbour. Depths 1, 2 and 4 divide 8, so a byte fills exactly.
                        bits = (bits << bitDepth) | sample;
                        filled += bitDepth;
                        if (filled == 8)
                        {
                            raw.WriteByte((byte)bits);
                            bits = filled = 0;
                        }
                    }
                }
            }

            if (filled > 0)
            {
                // Rows end on a whole byte. The leftover bits move to the top and zeros fill the
                // rest: one 1-bit pixel is shifted by 7.
                raw.WriteByte((byte)(bits << (8 - filled)));
            }
        }
    }

    private static void Chunk(MemoryStream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, not the type or checksum, and is big-endian like the
        // other numbers.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        byte[] typeBytes = [(byte)type[0], (byte)type[1], (byte)type[2], (byte)type[3]];
        file.Write(typeBytes);
        file.Write(data);
        // The checksum covers type and data but not the length. It starts from all ones, runs on
        // from the type into the data, and is inverted once at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, ~Crc(Crc(0xFFFFFFFFu, typeBytes), data));
        file.Write(word);
    }

    /// <summary>
    /// Returns the running value without the final inversion, so that calls can be chained over
    /// several arrays.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
