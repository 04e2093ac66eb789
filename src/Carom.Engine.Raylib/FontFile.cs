using System;
using System.Buffers;
using System.IO;
using System.IO.MemoryMappedFiles;

namespace Carom.Engine.Raylib;

/// <summary>
/// A font file mapped read-only into memory for as long as it is being read: its tables are read
/// and its glyphs rasterised straight from the system's file cache. A face is megabytes (the
/// Chinese fallback about 4 MB) and is read whenever an atlas is built; copied into a managed
/// array each time, it would be a large object that forces a full collection, in the very frame
/// a window first draws. Disposing unmaps it; the memory it hands out is invalid after that.
/// </summary>
internal sealed unsafe class FontFile : MemoryManager<byte>
{
    private readonly MemoryMappedFile map;
    private readonly MemoryMappedViewAccessor view;
    private byte* pointer;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        this.map = map;
        this.view = view;
        Length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        pointer = start + view.PointerOffset;
    }

    /// <summary>The file's size in bytes.</summary>
    public int Length { get; }

    /// <summary>The file's first byte; valid until disposed.</summary>
    public byte* Pointer => pointer != null ? pointer : throw new ObjectDisposedException(nameof(FontFile));

    /// <summary>Maps the file at <paramref name="path"/>; an empty file or one of 2 GB or more is not a font.</summary>
    public static FontFile Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue)
        {
            throw new InvalidDataException($"The font '{path}' is {length} bytes long: not a face that can be read.");
        }

        MemoryMappedFile map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            MemoryMappedViewAccessor view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            return new FontFile(map, view, (int)length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public override Span<byte> GetSpan() => new(Pointer, Length);

    public override MemoryHandle Pin(int elementIndex = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(elementIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(elementIndex, Length);
        return new MemoryHandle(Pointer + elementIndex);
    }

    public override void Unpin()
    {
        // Mapped memory does not move: nothing to release.
    }

    protected override void Dispose(bool disposing)
    {
        if (pointer == null)
        {
            return;
        }

        pointer = null;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }
}
