using System;
using System.Buffers.Binary;
using System.IO;

namespace Carom.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files of 8- or 16-bit PCM (writing: 16-bit only).</summary>
public static class WavCodec
{
    /// <summary>The samples as 16-bit values, the channel count and the frame rate; throws <see cref="InvalidDataException"/> on anything else.</summary>
    public static (short[] Samples, int Channels, int Frequency) Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int channels = 0, frequency = 0, bits = 0;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new InvalidDataException("a chunk runs past the end of the file");
            }

            if (Tag(bytes, pos, "fmt "))
            {
                if (size < 16)
                {
                    throw new InvalidDataException("the format chunk is too short");
                }

                int format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 2));
                frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(body + 14));
                if (format != 1 || (bits != 8 && bits != 16) || channels <= 0 || frequency <= 0)
                {
                    throw new InvalidDataException($"only 8- or 16-bit PCM is supported (format {format}, {bits} bits, {channels} channels)");
                }
            }
            else if (Tag(bytes, pos, "data"))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException("the data chunk comes before the format chunk");
                }

                int bytesPerSample = bits / 8;
                int count = size / bytesPerSample / channels * channels;
                var samples = new short[count];
                for (int i = 0; i < count; i++)
                {
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(body + (i * 2)))
                        : (short)((bytes[body + i] - 128) << 8);
                }

                return (samples, channels, frequency);
            }

            // Chunks are padded to an even size.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException(channels == 0 ? "no format chunk" : "no data chunk");
    }

    /// <summary>A 16-bit PCM WAVE file of the given interleaved samples.</summary>
    public static byte[] Encode(short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int dataSize = samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        Span<byte> b = bytes;
        WriteTag(b, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataSize);
        WriteTag(b, 8, "WAVE");
        WriteTag(b, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        WriteTag(b, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + (i * 2))..], samples[i]);
        }

        return bytes;
    }

    private static bool Tag(byte[] bytes, int at, string tag) =>
        at + 4 <= bytes.Length && bytes[at] == tag[0] && bytes[at + 1] == tag[1] && bytes[at + 2] == tag[2] && bytes[at + 3] == tag[3];

    private static void WriteTag(Span<byte> b, int at, string tag)
    {
        for (int i = 0; i < 4; i++)
        {
            b[at + i] = (byte)tag[i];
        }
    }
}
