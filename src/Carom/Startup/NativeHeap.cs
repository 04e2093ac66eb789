using System;
using System.Runtime.InteropServices;

namespace Carom.Startup;

/// <summary>
/// The C library's heap, set up for a long-running window. glibc serves a large block (above
/// 128 KiB) from a mapping of its own and unmaps it when freed, but each such free also raises
/// that limit, up to 32 MiB: after start-up has rasterised and freed a few font sheets of
/// megabytes, later blocks of that size come from the main heap instead, which keeps what was
/// freed in it. Fixing the limit at its starting value (which also fixes the heap's trimming
/// limit) keeps the graphics driver's and the rasteriser's large, short-lived blocks out of
/// the heap: about 6 MB less resident memory after a minute of play. Fixing it alone would also
/// leave the trimming limit at 128 KiB, so that the heap's top was given back to the system after
/// every frame and taken again, page by page, in the next (the rasteriser bins each frame into
/// blocks of 64 KiB from this heap): a third of the main thread's time with 2,000 balls. The
/// trimming limit is set high enough that a frame's blocks stay in the heap for the next one.
/// </summary>
public static class NativeHeap
{
    /// <summary>glibc's mallopt parameter for the size from which blocks get their own mapping.</summary>
    private const int MmapThreshold = -3;

    /// <summary>glibc's own starting value of that size.</summary>
    private const int ThresholdBytes = 128 * 1024;

    /// <summary>glibc's mallopt parameter for the free space at the heap's top from which it is given back.</summary>
    private const int TrimThreshold = -1;

    /// <summary>Free space kept at the heap's top: above what the rasteriser takes for one frame.</summary>
    private const int TrimBytes = 64 * 1024 * 1024;

    /// <summary>Fixes the limit; false where the C library has no such setting (not glibc, or not Linux).</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return mallopt(MmapThreshold, ThresholdBytes) == 1 && mallopt(TrimThreshold, TrimBytes) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);
}
