using System;
using System.Runtime.InteropServices;

namespace Carom.Engine.Raylib;

/// <summary>
/// Hands the pages of the C library's free blocks back to the system (glibc's malloc_trim). The
/// window keeps the heap from trimming itself, so that each frame's short-lived blocks stay for
/// the next; the price is that anything much larger freed once (start-up's buffers, a font
/// sheet's glyph images) stays resident for the whole run unless it is handed back like this.
/// Looked up once in the C library; where there is none (not glibc), releasing does nothing.
/// </summary>
public static unsafe class FreedMemory
{
    private static readonly delegate* unmanaged<nuint, int> Trim = Find();

    /// <summary>
    /// Releases the pages of every free block of every heap of the process, keeping the blocks
    /// (a later allocation faults its pages in again); true when any page was released. Costs a
    /// walk over the heaps' free lists: for moments after which far less is in use than before.
    /// </summary>
    public static bool Release() => Trim != null && Trim(0) == 1;

    private static delegate* unmanaged<nuint, int> Find()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (string name in new[] { "libc.so.6", "libc" })
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "malloc_trim", out IntPtr export))
            {
                return (delegate* unmanaged<nuint, int>)export;
            }
        }

        return null;
    }
}
