using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Carom.Engine.Raylib;

/// <summary>
/// The string literals compiled into a .NET module, read straight from its file: the PE headers
/// lead to the CLI header, that to the metadata root, and that to its "#US" stream, a run of
/// entries each of a compressed length, that many bytes of UTF-16 and one flag byte. Only those
/// few parts of the file are read. Reading them this way keeps the metadata reader's assemblies
/// out of a program that needs nothing else of them.
/// </summary>
internal static class UserStrings
{
    /// <summary>Every literal of the module at <paramref name="path"/>, in the order they are stored; none for a file without metadata.</summary>
    public static List<string> Read(string path)
    {
        var literals = new List<string>();
        using SafeFileHandle file = File.OpenHandle(path);
        if (!TryFindHeap(file, out long at, out int size) || size <= 1)
        {
            return literals;
        }

        byte[] heap = new byte[size];
        ReadExactly(file, heap, at);
        int i = 1;
        while (i < heap.Length)
        {
            if (!TryReadLength(heap, ref i, out int length) || i + length > heap.Length)
            {
                throw new InvalidDataException($"The literals of '{path}' run past their stream.");
            }

            if (length == 0)
            {
                // Padding at the end of the stream.
                i++;
                continue;
            }

            // The last byte is a flag, not a character.
            literals.Add(Encoding.Unicode.GetString(heap, i, (length - 1) & ~1));
            i += length;
        }

        return literals;
    }

    private static bool TryFindHeap(SafeFileHandle file, out long at, out int size)
    {
        at = 0;
        size = 0;
        Span<byte> word = stackalloc byte[4];
        if (RandomAccess.GetLength(file) < 0x40 || Read(file, word[..2], 0) != 2 || word[0] != 'M' || word[1] != 'Z')
        {
            return false;
        }

        ReadExactly(file, word, 0x3C);
        long pe = BinaryPrimitives.ReadInt32LittleEndian(word);
        Span<byte> coff = stackalloc byte[24];
        ReadExactly(file, coff, pe);
        if (BinaryPrimitives.ReadUInt32LittleEndian(coff) != 0x00004550)
        {
            return false;
        }

        int sections = BinaryPrimitives.ReadUInt16LittleEndian(coff[6..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(coff[20..]);
        long optional = pe + 24;
        byte[] header = new byte[optionalSize];
        ReadExactly(file, header, optional);
        int magic = BinaryPrimitives.ReadUInt16LittleEndian(header);

        // The data directories follow the optional header's fixed part (longer in PE32+); the CLI header is the fifteenth.
        int directories = magic == 0x20B ? 112 : 96;
        if (optionalSize < directories + (15 * 8))
        {
            return false;
        }

        uint cliRva = BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(directories + (14 * 8)));
        if (cliRva == 0)
        {
            return false;
        }

        byte[] table = new byte[sections * 40];
        ReadExactly(file, table, optional + optionalSize);
        Span<byte> cli = stackalloc byte[16];
        ReadExactly(file, cli, Offset(table, cliRva));
        uint metadataRva = BinaryPrimitives.ReadUInt32LittleEndian(cli[8..]);
        long root = Offset(table, metadataRva);

        // The metadata root: signature, versions, a padded version string, then the stream headers.
        Span<byte> start = stackalloc byte[16];
        ReadExactly(file, start, root);
        if (BinaryPrimitives.ReadUInt32LittleEndian(start) != 0x424A5342)
        {
            return false;
        }

        int versionLength = BinaryPrimitives.ReadInt32LittleEndian(start[12..]);
        long streams = root + 16 + versionLength + 2;
        Span<byte> count = stackalloc byte[2];
        ReadExactly(file, count, streams);
        long next = streams + 2;
        Span<byte> entry = stackalloc byte[8 + 32];
        for (int s = BinaryPrimitives.ReadUInt16LittleEndian(count); s > 0; s--)
        {
            int got = Read(file, entry, next);
            if (got < 12)
            {
                return false;
            }

            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[4..]);
            int nameEnd = entry[8..got].IndexOf((byte)0);
            if (nameEnd < 0)
            {
                return false;
            }

            if (entry.Slice(8, nameEnd).SequenceEqual("#US"u8))
            {
                at = root + offset;
                size = length;
                return true;
            }

            // The name and its terminator, padded to four bytes.
            next += 8 + ((nameEnd + 4) & ~3);
        }

        return false;
    }

    /// <summary>The file offset of <paramref name="rva"/>, from the section that holds it.</summary>
    private static long Offset(byte[] sections, uint rva)
    {
        for (int s = 0; s + 40 <= sections.Length; s += 40)
        {
            ReadOnlySpan<byte> section = sections.AsSpan(s, 40);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(section[8..]);
            uint address = BinaryPrimitives.ReadUInt32LittleEndian(section[12..]);
            uint rawSize = BinaryPrimitives.ReadUInt32LittleEndian(section[16..]);
            uint raw = BinaryPrimitives.ReadUInt32LittleEndian(section[20..]);
            if (rva >= address && rva < address + Math.Max(size, rawSize))
            {
                return (long)raw + (rva - address);
            }
        }

        throw new InvalidDataException($"No section holds the address 0x{rva:X}.");
    }

    /// <summary>An entry's length: one byte below 0x80, two below 0x4000, else four (big-endian, the top bits marking the size).</summary>
    private static bool TryReadLength(byte[] heap, ref int i, out int length)
    {
        byte first = heap[i];
        if ((first & 0x80) == 0)
        {
            length = first;
            i++;
            return true;
        }

        if ((first & 0xC0) == 0x80 && i + 1 < heap.Length)
        {
            length = ((first & 0x3F) << 8) | heap[i + 1];
            i += 2;
            return true;
        }

        if ((first & 0xE0) == 0xC0 && i + 3 < heap.Length)
        {
            length = ((first & 0x1F) << 24) | (heap[i + 1] << 16) | (heap[i + 2] << 8) | heap[i + 3];
            i += 4;
            return true;
        }

        length = 0;
        return false;
    }

    private static int Read(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int got = RandomAccess.Read(file, buffer[total..], offset + total);
            if (got == 0)
            {
                break;
            }

            total += got;
        }

        return total;
    }

    private static void ReadExactly(SafeFileHandle file, Span<byte> buffer, long offset)
    {
        if (Read(file, buffer, offset) != buffer.Length)
        {
            throw new InvalidDataException("The module ends inside its headers.");
        }
    }
}
