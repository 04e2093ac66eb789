using System;
using System.Runtime.InteropServices;
using System.Threading;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class NativeHeapTests
{
    [SkippableFact]
    public void Configure_OnLinuxWithGlibc_TakesTheFixedLimit()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the setting is glibc's");

        // The C library accepts the parameter and the value (it answers 0 to an unknown one):
        // the window's start-up depends on both being right.
        Assert.True(NativeHeap.Configure());
        Assert.True(NativeHeap.Configure());
    }

    [SkippableFact]
    public void Configure_BlocksOfAFrameFreed_HeapKeepsThemForTheNext()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the setting is glibc's");
        Assert.True(NativeHeap.Configure());

        // What the rasteriser does every frame: some megabytes in blocks below the size that gets
        // its own mapping, all freed at the frame's end. The heap must not hand them back to the
        // system (and fault them in again, page by page, in the next frame). On a thread of its
        // own, so that other tests' allocations do not sit above these blocks in the same heap.
        long withBlocks = 0, afterFree = 0;
        var thread = new Thread(() =>
        {
            const int count = 64;
            const int size = 64 * 1024;
            var blocks = new nint[count];
            for (int i = 0; i < count; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(size);
                for (int at = 0; at < size; at += 4096)
                {
                    Marshal.WriteByte(blocks[i], at, 1);
                }
            }

            withBlocks = (long)mallinfo2().Arena;
            for (int i = count - 1; i >= 0; i--)
            {
                Marshal.FreeHGlobal(blocks[i]);
            }

            afterFree = (long)mallinfo2().Arena;
        });
        thread.Start();
        thread.Join();

        Assert.True(withBlocks >= 4L * 1024 * 1024, $"heap {withBlocks} bytes with 4 MiB of blocks");
        Assert.True(afterFree >= withBlocks - (1024 * 1024), $"heap {withBlocks} bytes with the blocks, {afterFree} after they were freed");
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 mallinfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
