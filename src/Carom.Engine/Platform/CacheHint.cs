using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Carom.Engine.Platform;

/// <summary>
/// Asks the processor to start fetching an object's first bytes into its caches, for a loop that
/// visits thousands of objects scattered over the heap and would otherwise wait for each one in
/// turn: hinted a few iterations ahead, the object is there when the loop reaches it. A hint
/// changes no value and cannot fault (an object the collector has moved since is only fetched
/// in vain); where the processor has no such instruction it does nothing.
/// </summary>
public static class CacheHint
{
    /// <summary>Starts fetching the first <paramref name="lines"/> 64-byte lines of <paramref name="target"/> (1 to 4).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? target, int lines = 1)
    {
        if (!Sse.IsSupported || target is null)
        {
            return;
        }

        byte* at = (byte*)Unsafe.As<object, nint>(ref target);
        Sse.Prefetch0(at);
        if (lines > 1)
        {
            Sse.Prefetch0(at + 64);
            if (lines > 2)
            {
                Sse.Prefetch0(at + 128);
                if (lines > 3)
                {
                    Sse.Prefetch0(at + 192);
                }
            }
        }
    }
}
