/*
 * Checks PngCodec from both directions. PngFile builds files in many pixel forms from one computed
 * picture, and the decoded RGBA bytes are compared with values worked out from the same formulas.
 * Buffers in each channel layout are also encoded and decoded again, and malformed files must be
 * refused with InvalidDataException. Samples and Expected are the two halves of the decoding test:
 * one gives what goes into the file, the other what must come out, so they have to change
 * together.
 */
using System;
using System.IO;
using Carom.Engine.Content;

namespace Carom.Engine.Tests.Content;

public sealed class PngCodecTests
{
    /// <summary>
    /// Nine columns do not fill whole bytes at the narrow depths: at 1 bit a row takes two bytes
    /// and the second holds one pixel. At 9 by 7 each of the seven interlacing passes also has at
    /// least one pixel.
    /// </summary>
    private const int W = 9;
    private const int H = 7;

    // Three palette entries; the second is half see-through, the third has no alpha entry (opaque).
    private static readonly byte[] Palette = [200, 10, 20, 30, 220, 40, 50, 60, 240];
    private static readonly byte[] PaletteAlpha = [255, 128];

    /// <summary>Every colour type and bit depth the format has, written as the samples of a known picture.</summary>
    public static TheoryData<string, int, int, bool> Forms => new()
    {
        { "grey 1-bit", 1, 0, false },
        { "grey 4-bit", 4, 0, false },
        { "grey 8-bit", 8, 0, false },
        { "grey 16-bit", 16, 0, false },
        { "RGB 8-bit", 8, 2, false },
        { "RGB 16-bit", 16, 2, false },
        { "palette 2-bit", 2, 3, false },
        { "palette 8-bit", 8, 3, false },
        { "grey+alpha 8-bit", 8, 4, false },
        { "grey+alpha 16-bit", 16, 4, false },
        { "RGBA 8-bit", 8, 6, false },
        { "RGBA 16-bit", 16, 6, false },
        { "interlaced RGBA 8-bit", 8, 6, true },
        { "interlaced grey 16-bit", 16, 0, true },
        { "interlaced palette 2-bit", 2, 3, true },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Decode_AnyColourTypeDepthOrInterlacing_GivesTheSamePicture(string form, int bitDepth, int colorType, bool interlaced)
    {
        // The palette and its alpha list are passed for colour type 3 alone; the other forms carry
        // their channels in the samples.
        byte[] png = PngFile.Build(W, H, bitDepth, colorType, interlaced, (x, y) => Samples(x, y, bitDepth, colorType), colorType == 3 ? Palette : null, colorType == 3 ? PaletteAlpha : null);

        (int width, int height, byte[] rgba) = PngCodec.Decode(png);

        Assert.Equal((W, H), (width, height));
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                byte[] expected = Expected(x, y, bitDepth, colorType);
                // Pixels are row by row, four bytes each: pixel (2, 1) starts at ((1 * 9) + 2) * 4
                // = 44.
                Assert.True(rgba.AsSpan(((y * W) + x) * 4, 4).SequenceEqual(expected), $"{form}: pixel ({x}, {y}) is {string.Join(",", rgba[(((y * W) + x) * 4)..((((y * W) + x) * 4) + 4)])}, expected {string.Join(",", expected)}");
            }
        }
    }

    [Theory]
    [InlineData(PngChannels.Grey)]
    [InlineData(PngChannels.GreyAlpha)]
    [InlineData(PngChannels.RedGreenBlue)]
    [InlineData(PngChannels.RedGreenBlueAlpha)]
    public void Encode_EachChannelLayout_RoundTripsThroughDecode(PngChannels channels)
    {
        // The enum's numeric value serves as the number of bytes per pixel.
        int n = (int)channels;
        byte[] pixels = new byte[W * H * n];
        for (int i = 0; i < pixels.Length; i++)
        {
            // The cast keeps the low eight bits, so the pattern wraps: i = 5 gives 272, stored as
            // 16. Neighbouring bytes differ, which exposes swapped channels.
            pixels[i] = (byte)((i * 53) + 7);
        }

        (int width, int height, byte[] rgba) = PngCodec.Decode(PngCodec.Encode(W, H, pixels, channels));

        Assert.Equal((W, H), (width, height));
        for (int p = 0; p < W * H; p++)
        {
            ReadOnlySpan<byte> s = pixels.AsSpan(p * n, n);
            // Decode returns RGBA whatever was encoded: grey is repeated in three channels, and a
            // layout without alpha comes back opaque.
            byte[] expected = channels switch
            {
                PngChannels.Grey => [s[0], s[0], s[0], 255],
                PngChannels.GreyAlpha => [s[0], s[0], s[0], s[1]],
                PngChannels.RedGreenBlue => [s[0], s[1], s[2], 255],
                _ => [s[0], s[1], s[2], s[3]],
            };
            Assert.Equal(expected, rgba[(p * 4)..((p * 4) + 4)]);
        }
    }

    [Fact]
    public void Encode_BufferOfTheWrongSize_Throws()
    {
        // Without a layout argument a pixel takes four bytes, so 2 by 2 needs 16 and 15 is one
        // short.
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(2, 2, new byte[15]));
        // The empty buffer does match an area of zero, so it is the zero width that has to be
        // refused.
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(0, 2, []));
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        // The cuts below follow the file's layout: 8 bytes of signature, then a 25-byte IHDR chunk
        // ending at 33. A cut at 20 falls after the width. Dropping the last 24 bytes removes the
        // 12-byte IEND chunk and the last 12 bytes of IDAT.
        byte[] good = PngCodec.Encode(4, 4, new byte[64]);
        return new()
        {
            { "empty", [] },
            { "not a PNG", [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1] },
            { "signature only", good[..8] },
            { "cut inside the header", good[..20] },
            { "cut before the image data", good[..33] },
            { "no image data", PngFile.Build(4, 4, 8, 6, false, (_, _) => [0, 0, 0, 0])[..^24] },
            { "bit depth 3", PatchHeader(good, depth: 3) },
            { "colour type 5", PatchHeader(good, colorType: 5) },
            { "palette image without a palette", PngFile.Build(4, 4, 8, 3, false, (_, _) => [0]) },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Decode_BrokenOrForeignFile_ThrowsInvalidData(string what, byte[] bytes)
    {
        // Assert.Throws wants this exact type, so a derived exception or an index error from
        // reading past the end fails the test.
        var e = Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    private static byte[] PatchHeader(byte[] png, int depth = 8, int colorType = 6)
    {
        byte[] copy = (byte[])png.Clone();
        // The header's data starts at byte 16, after the signature, chunk length and type. Width
        // and height take eight bytes, so the depth is at 24 and the colour type at 25.
        copy[24] = (byte)depth;
        copy[25] = (byte)colorType;
        return copy;
    }

    // The picture: channel values from the position, so that a swapped row, column or pass shows.
    private static int Red(int x, int y) => ((x * 37) + (y * 11)) & 255;

    private static int Green(int x, int y) => ((x * 5) + (y * 71) + 90) & 255;

    private static int Blue(int x, int y) => ((x * y * 13) + 200) & 255;

    private static int Alpha(int x, int y) => ((x + y) * 29) & 255;

    /// <summary>
    /// The largest sample of a depth: 15 for 4 bits.
    /// </summary>
    private static int Max(int bitDepth) => (1 << bitDepth) - 1;

    /// <summary>
    /// Gives the values stored in the file for one pixel, in the channel order of the colour type.
    /// For palette images that is an index from 0 to 2, which fits even 2 bits.
    /// </summary>
    private static int[] Samples(int x, int y, int bitDepth, int colorType)
    {
        if (colorType == 3)
        {
            return [(x + (y * 2)) % 3];
        }

        int[] values = colorType switch
        {
            0 => [Red(x, y)],
            2 => [Red(x, y), Green(x, y), Blue(x, y)],
            4 => [Red(x, y), Alpha(x, y)],
            _ => [Red(x, y), Green(x, y), Blue(x, y), Alpha(x, y)],
        };
        // For a value of 200, a 4-bit sample is 200 &gt;&gt; 4 = 12 and a 16-bit one is (200
        // &lt;&lt; 8) | 55 = 51255.
        for (int i = 0; i < values.Length; i++)
        {
            // Sixteen-bit samples carry the value in the high byte and noise in the low one, so
            // a reader that keeps the wrong byte fails; narrow ones keep the value's top bits.
            values[i] = bitDepth == 16 ? (values[i] << 8) | (255 - values[i]) : values[i] >> (8 - bitDepth);
        }

        return values;
    }

    private static byte[] Expected(int x, int y, int bitDepth, int colorType)
    {
        if (colorType == 3)
        {
            // The same index formula as in Samples. Index 2 lies past the two alpha entries and so
            // is opaque.
            int index = (x + (y * 2)) % 3;
            return [Palette[index * 3], Palette[(index * 3) + 1], Palette[(index * 3) + 2], index < PaletteAlpha.Length ? PaletteAlpha[index] : (byte)255];
        }

        // Narrow samples are stretched to the full byte range: 200 at 4 bits is stored as 12 and
        // expected as 12 * 255 / 15 = 204. At 16 bits the high byte is the value itself, so no
        // scaling is needed.
        byte Scale(int v) => bitDepth >= 8 ? (byte)v : (byte)((v >> (8 - bitDepth)) * 255 / Max(bitDepth));
        byte r = Scale(Red(x, y));
        return colorType switch
        {
            0 => [r, r, r, 255],
            2 => [r, Scale(Green(x, y)), Scale(Blue(x, y)), 255],
            4 => [r, r, r, Scale(Alpha(x, y))],
            _ => [r, Scale(Green(x, y)), Scale(Blue(x, y)), Scale(Alpha(x, y))],
        };
    }
}
