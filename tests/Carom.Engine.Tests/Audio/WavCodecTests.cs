/*
 * Checks that WavCodec reads and writes 16-bit samples correctly and rejects files it cannot read
 * with InvalidDataException. Encode is tested by decoding its own result. The forms Encode is not
 * used for are assembled byte by byte, mostly by Wave, and Patch then damages single header fields
 * of a good file. Because Patch works at fixed offsets, it depends on the exact layout that Wave
 * writes.
 */
using System;
using System.IO;
using Carom.Engine.Audio;

namespace Carom.Engine.Tests.Audio;

public sealed class WavCodecTests
{
    [Fact]
    public void Decode_EightBitPcmWithExtraChunk_ScalesToSixteenBit()
    {
        // Rewrite as 8-bit mono with samples 128 (silence) and 255 (near full scale), behind a "LIST" chunk.
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The size counts what follows it: 4 for "WAVE", 24 for the format chunk, 10 for "LIST"
        // with its padding and 10 for the data chunk, each with its 8-byte head.
        w.Write(4 + 24 + 10 + 10);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // Format 1 is plain PCM; then come one channel, 8000 samples and 8000 bytes a second, 1
        // byte a block and 8 bits a sample.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000);
        w.Write((short)1);
        w.Write((short)8);
        w.Write("LIST"u8);
        // The odd size is deliberate: chunks start at even offsets, so one content byte is
        // followed by a padding byte the size leaves out. A reader that ignored it would miss the
        // data chunk.
        w.Write(1);
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(2);
        w.Write((byte)128);
        w.Write((byte)255);
        (short[] samples, int channels, int frequency) = WavCodec.Decode(stream.ToArray());
        // Eight-bit samples are unsigned around 128, so 128 becomes 0 and 255 becomes (255 - 128)
        // << 8 = 32512.
        Assert.Equal([0, 127 << 8], samples);
        Assert.Equal(1, channels);
        Assert.Equal(8000, frequency);
    }

    /// <summary>
    /// The first row is too short for any header; the second has a valid RIFF and WAVE head but no
    /// chunks after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Decode_NotPcmWave_Throws(byte[] bytes) => Assert.Throws<InvalidDataException>(() => WavCodec.Decode(bytes));

    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Encode_WhatTheGeneratorWrites_RoundTripsEverySample(int channels, int frequency)
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345, -23456, 7];
        // Guards the test data: the eight samples divide evenly by 1 and 2, but a new row with
        // three channels would end in a partial frame.
        if (samples.Length % channels != 0)
        {
            throw new InvalidOperationException("whole frames only");
        }

        byte[] file = WavCodec.Encode(samples, channels, frequency);

        (short[] back, int c, int f) = WavCodec.Decode(file);
        Assert.Equal(samples, back);
        Assert.Equal((channels, frequency), (c, f));
    }

    /// <summary>Sample forms other tools write: the bytes of two samples and the 16-bit values they read as.</summary>
    public static TheoryData<string, ushort, int, bool, byte[], short[]> Forms => new()
    {
        { "16-bit PCM", 1, 16, false, [0x34, 0x12, 0xCC, 0xED], [0x1234, -0x1234] },
        { "24-bit PCM keeps the top 16 bits", 1, 24, false, [0xFF, 0x34, 0x12, 0x00, 0x00, 0x80], [0x1234, short.MinValue] },
        { "32-bit PCM keeps the top 16 bits", 1, 32, false, [0xFF, 0xFF, 0x34, 0x12, 0, 0, 0, 0x80], [0x1234, short.MinValue] },
        { "32-bit float, clamped", 3, 32, false, [0, 0, 0, 0x3F, 0, 0, 0x20, 0xC0], [16384, short.MinValue] },
        { "64-bit float", 3, 64, false, [0, 0, 0, 0, 0, 0, 0xE0, 0xBF, 0, 0, 0, 0, 0, 0, 0xF0, 0x3F], [-16384, short.MaxValue] },
        { "16-bit PCM in the extensible header", 1, 16, true, [0x34, 0x12, 0xCC, 0xED], [0x1234, -0x1234] },
        { "32-bit float in the extensible header", 3, 32, true, [0, 0, 0x80, 0xBE, 0, 0, 0, 0], [-8192, 0] },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Decode_SampleFormsOfOtherTools_GiveSixteenBitValues(string form, ushort format, int bits, bool extensible, byte[] data, short[] expected)
    {
        (short[] samples, int channels, int frequency) = WavCodec.Decode(Wave(format, 1, 11025, bits, data, extensible));

        Assert.Equal(expected, samples);
        // The form's name serves as the failure message, so a failing row says which form it was.
        Assert.True((channels, frequency) == (1, 11025), form);
    }

    /// <summary>
    /// Each row damages one thing in an otherwise valid file. With the plain format chunk the
    /// fields lie at fixed offsets: 16 is the format chunk's size, 22 the channel count, 32 the
    /// block size with the sample bits, and 40 the data size.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed()
    {
        byte[] good = Wave(1, 1, 8000, 16, [1, 0, 2, 0, 3, 0, 4, 0], false);
        // Twelve bytes keep only "RIFF", the size and "WAVE".
        byte[] noFormat = Wave(1, 1, 8000, 16, [1, 0], false)[..12];
        return new()
        {
            { "data cut short", good[..^3] },
            { "data chunk claims far more than the file", Patch(good, 40, 0x7FFFFFF0) },
            { "no chunks at all", noFormat },
            { "ADPCM", Wave(2, 1, 8000, 4, [1, 2], false) },
            { "12-bit PCM", Wave(1, 1, 8000, 12, [1, 2], false) },
            { "no channels", Patch(good, 22, 0) },
            { "format chunk too short", Patch(good, 16, 8) },
            { "no block size nor sample bits", Patch(good, 32, 0) },
        };
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Decode_MalformedFile_ThrowsInvalidData(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => WavCodec.Decode(bytes));
        Assert.False(string.IsNullOrEmpty(e.Message), what);
    }

    /// <summary>
    /// Returns a changed copy, so the same good file can serve several rows. The channel count at
    /// 22 is only two bytes wide, and writing four would also overwrite the start of the sample
    /// rate. At 32 the four bytes clear both the block size and the sample bits.
    /// </summary>
    private static byte[] Patch(byte[] file, int at, int value)
    {
        byte[] copy = (byte[])file.Clone();
        bool written = at == 22 ? BitConverter.TryWriteBytes(copy.AsSpan(at, 2), (short)value) : BitConverter.TryWriteBytes(copy.AsSpan(at, 4), value);
        return written ? copy : throw new InvalidOperationException("patch out of range");
    }

    /// <summary>
    /// Builds a WAV file with a single format chunk and a single data chunk. No padding follows the
    /// data, so callers pass an even number of bytes.
    /// </summary>
    private static byte[] Wave(ushort format, int channels, int rate, int bits, byte[] data, bool extensible)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        w.Write(4 + 8 + fmtSize + 8 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        // The extensible header carries this marker here and moves the real format code into the
        // sub-format further down.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((short)channels);
        w.Write(rate);
        // Whole bytes a sample, but at least one: 4-bit samples would otherwise give a block size
        // of 0.
        int block = channels * Math.Max(1, bits / 8);
        w.Write(rate * block);
        w.Write((short)block);
        w.Write((short)bits);
        if (extensible)
        {
            // The 22 extra bytes are 2 for the valid bits, 4 for the speaker mask and 16 for the
            // sub-format. With the 16 plain bytes and this 2-byte count they make up the 40 of
            // fmtSize.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(channels == 1 ? 4 : 3);

            // The sub-format GUID: the plain format code followed by the fixed tail.
            w.Write(format);
            w.Write([0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71]);
        }

        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        return stream.ToArray();
    }
}
