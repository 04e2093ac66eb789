using System;
using System.Runtime.InteropServices;
using System.Threading;

namespace Carom.Engine.Raylib.Tests;

/// <summary>
/// The heap keeps the pages of blocks freed below one still in use (only its top is ever given
/// back by itself): releasing must hand those pages back.
/// </summary>
public sealed class FreedMemoryTests
{
    [SkippableFact]
    public void Release_BlocksFreedBelowALiveOne_TheirPagesLeaveMemory()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the call is glibc's");

        // Blocks of the size the rasteriser takes for a frame, freed under one still in use, so
        // that they are a free block inside the heap rather than its top. On a thread of its own,
        // so that the heap is its own and no other test allocates among the blocks meanwhile.
        bool keptBefore = false, keptAfter = true, released = false;
        var thread = new Thread(() =>
        {
            const int count = 32;
            const int size = 64 * 1024;
            var blocks = new nint[count];
            for (int i = 0; i < count; i++)
            {
                blocks[i] = Marshal.AllocHGlobal(size);
                Touch(blocks[i], size);
            }

            // The highest block stays in use: every other one lies below it.
            int fence = 0;
            for (int i = 1; i < count; i++)
            {
                fence = blocks[i] > blocks[fence] ? i : fence;
            }

            int lowest = fence == 0 ? 1 : 0;
            for (int i = 0; i < count; i++)
            {
                if (i != fence)
                {
                    lowest = blocks[i] < blocks[lowest] ? i : lowest;
                    Marshal.FreeHGlobal(blocks[i]);
                }
            }

            // A page inside a freed block: no block header lies on it.
            nint page = (blocks[lowest] + 16384) & ~(nint)4095;
            keptBefore = Resident(page);
            released = FreedMemory.Release();
            keptAfter = Resident(page);
            Marshal.FreeHGlobal(blocks[fence]);
        });
        thread.Start();
        thread.Join();

        Assert.True(keptBefore, "the freed blocks' pages were not resident to begin with");
        Assert.True(released);
        Assert.False(keptAfter, "a page of the freed blocks is still resident after the release");
    }

    private static void Touch(nint block, int size)
    {
        for (int at = 0; at < size; at += 4096)
        {
            Marshal.WriteByte(block, at, 1);
        }
    }

    private static bool Resident(nint page)
    {
        byte[] state = new byte[1];
        Assert.Equal(0, mincore(page, 4096, state));
        return (state[0] & 1) != 0;
    }

    [DllImport("libc", EntryPoint = "mincore")]
    private static extern int mincore(nint address, nuint length, [Out] byte[] vector);
}
