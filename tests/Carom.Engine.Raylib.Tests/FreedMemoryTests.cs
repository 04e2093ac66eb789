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
        int pages = 0, residentBefore = 0, residentAfter = 0;
        bool released = false;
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

            for (int i = 0; i < count; i++)
            {
                if (i != fence)
                {
                    Marshal.FreeHGlobal(blocks[i]);
                }
            }

            // The whole pages inside each freed block (no block header lies on them). Another
            // thread sharing this heap may take a few of them again meanwhile: count them all.
            (int before, int total) = CountResident(blocks, fence, size);
            released = FreedMemory.Release();
            (int after, _) = CountResident(blocks, fence, size);
            (residentBefore, residentAfter, pages) = (before, after, total);
            Marshal.FreeHGlobal(blocks[fence]);
        });
        thread.Start();
        thread.Join();

        Assert.True(residentBefore * 10 >= pages * 9, $"{residentBefore} of the freed blocks' {pages} pages were resident to begin with");
        Assert.True(released);
        Assert.True(residentAfter * 4 <= pages, $"{residentAfter} of the freed blocks' {pages} pages are still resident after the release");
    }

    private static (int Resident, int Pages) CountResident(nint[] blocks, int fence, int size)
    {
        int resident = 0, pages = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            if (i == fence)
            {
                continue;
            }

            nint first = (blocks[i] + 4096 + 4095) & ~(nint)4095;
            for (nint page = first; page + 4096 <= blocks[i] + size - 64; page += 4096)
            {
                pages++;
                resident += Resident(page) ? 1 : 0;
            }
        }

        return (resident, pages);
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
