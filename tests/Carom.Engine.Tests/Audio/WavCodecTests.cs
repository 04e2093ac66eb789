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
        w.Write(4 + 24 + 10 + 10);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(8000);
        w.Write(8000);
        w.Write((short)1);
        w.Write((short)8);
        w.Write("LIST"u8);
        w.Write(1);
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write("data"u8);
        w.Write(2);
        w.Write((byte)128);
        w.Write((byte)255);
        (short[] samples, int channels, int frequency) = WavCodec.Decode(stream.ToArray());
        Assert.Equal([0, 127 << 8], samples);
        Assert.Equal(1, channels);
        Assert.Equal(8000, frequency);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' })]
    public void Decode_NotPcmWave_Throws(byte[] bytes) => Assert.Throws<InvalidDataException>(() => WavCodec.Decode(bytes));
}
