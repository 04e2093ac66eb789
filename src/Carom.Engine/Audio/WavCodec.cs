using System;
using System.Buffers.Binary;
using System.IO;
using NAudio.Wave;

namespace Carom.Engine.Audio;

/// <summary>
/// Reads RIFF WAVE files (PCM of 8, 16, 24 or 32 bits, or 32- or 64-bit float, plain or in the
/// extensible header) into 16-bit samples, and writes 16-bit PCM, through NAudio's WAVE reader
/// and writer. Every WAV the engine, its tests and the sound generator read or write goes through
/// here.
/// </summary>
public static class WavCodec
{
    /// <summary>The samples as 16-bit values, the channel count and the frame rate; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static (short[] Samples, int Channels, int Frequency) Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        try
        {
            using var reader = new WaveFileReader(new MemoryStream(bytes, writable: false));
            WaveFormat format = reader.WaveFormat;
            WaveFormatEncoding encoding = format.Encoding;
            if (encoding == WaveFormatEncoding.Extensible && format is WaveFormatExtraData { ExtraData.Length: >= 8 } extra)
            {
                // The extensible header names the plain format in the first two bytes of its
                // sub-format GUID, after the valid-bits count and the channel mask.
                encoding = (WaveFormatEncoding)BinaryPrimitives.ReadUInt16LittleEndian(extra.ExtraData.AsSpan(6));
            }

            int bits = format.BitsPerSample;
            bool pcm = encoding == WaveFormatEncoding.Pcm && bits is 8 or 16 or 24 or 32;
            bool floating = encoding == WaveFormatEncoding.IeeeFloat && bits is 32 or 64;
            if ((!pcm && !floating) || format.Channels <= 0 || format.SampleRate <= 0 || format.BlockAlign != format.Channels * bits / 8)
            {
                throw new InvalidDataException($"only PCM or float samples are supported (format {encoding}, {bits} bits, {format.Channels} channels)");
            }

            // A data chunk that claims more than the file holds is a cut file: refused rather
            // than played short.
            long declared = reader.Length;
            if (declared > bytes.Length)
            {
                throw new InvalidDataException("the data chunk runs past the end of the file");
            }

            var data = new byte[declared];
            int read = 0;
            while (read < data.Length)
            {
                int n = reader.Read(data, read, data.Length - read);
                if (n == 0)
                {
                    break;
                }

                read += n;
            }

            if (read < data.Length)
            {
                throw new InvalidDataException("the data chunk runs past the end of the file");
            }

            int bytesPerSample = bits / 8;
            int count = read / bytesPerSample / format.Channels * format.Channels;
            var samples = new short[count];
            for (int i = 0; i < count; i++)
            {
                samples[i] = ToShort(data.AsSpan(i * bytesPerSample, bytesPerSample), bits, floating);
            }

            return (samples, format.Channels, format.SampleRate);
        }
        // The reader divides and indexes by header fields as they stand: a zero block size or a
        // count past the data fails with an arithmetic or index error, which is damage as well.
        catch (Exception e) when (e is FormatException or EndOfStreamException or ArgumentException or NotSupportedException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("unreadable WAVE file: " + e.Message, e);
        }
    }

    /// <summary>A 16-bit PCM WAVE file of the given interleaved samples.</summary>
    public static byte[] Encode(short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        var data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        }

        // The writer closes its stream when done; a closed memory stream still gives its bytes.
        var output = new MemoryStream();
        using (var writer = new WaveFileWriter(output, new WaveFormat(frequency, 16, channels)))
        {
            writer.Write(data, 0, data.Length);
        }

        return output.ToArray();
    }

    private static short ToShort(ReadOnlySpan<byte> s, int bits, bool floating)
    {
        if (floating)
        {
            double v = bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadDoubleLittleEndian(s);
            return (short)Math.Clamp(Math.Round(v * 32767.0), short.MinValue, short.MaxValue);
        }

        return bits switch
        {
            8 => (short)((s[0] - 128) << 8),
            16 => BinaryPrimitives.ReadInt16LittleEndian(s),
            24 => (short)(s[1] | (s[2] << 8)),
            _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
        };
    }
}
