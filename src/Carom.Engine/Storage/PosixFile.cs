using System;
using System.Runtime.InteropServices;
using System.Text;

namespace Carom.Engine.Storage;

/// <summary>
/// Replaces a file atomically through the C library's calls, making nothing on the managed heap:
/// the runtime's own file calls make a handle object per file opened, and the settings are
/// written once a second for as long as the game is played. The steps are the runtime's for the
/// same write (create or open the temporary file without truncating it, lock it as the runtime
/// does for an unshared file, truncate it, write, flush to the disk, close, rename over the old
/// file), so the files on disk are the same. Any step that fails undoes nothing and reports
/// false: the caller then does the whole write again through the runtime, which reports the
/// failure as it always has (a missing folder, a full disk, no permission) or succeeds.
/// Only on Linux on x64 and Arm64, whose flag values are used here.
/// </summary>
internal static partial class PosixFile
{
    private const int WriteOnly = 0x1;
    private const int Create = 0x40;
    private const int CloseOnExec = 0x80000;
    private const int NewFileMode = 0x1B6; // 0666, less the process's umask, as the runtime creates files
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int Interrupted = 4;
    private const int WouldBlock = 11;

    // False where the calls cannot be made: not Linux on x64 or Arm64, or no C library found.
    private static volatile bool available =
        OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64;

    /// <summary>True where <see cref="TryReplace"/> can work; elsewhere it always answers false.</summary>
    public static bool IsAvailable => available;

    /// <summary>The file name as the C library takes it: UTF-8 ending in a zero byte, made once per path.</summary>
    public static byte[] NativePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>
    /// Writes <paramref name="data"/> to the file <paramref name="temp"/>, flushes it to the disk
    /// and renames it over <paramref name="path"/> (both from <see cref="NativePath"/>): the file
    /// is then all of the new data, and before the rename it is the old file. False when a step
    /// failed; the temporary file may then be left, for the caller's own write to replace.
    /// </summary>
    public static bool TryReplace(byte[] temp, byte[] path, ReadOnlySpan<byte> data)
    {
        ArgumentNullException.ThrowIfNull(temp);
        ArgumentNullException.ThrowIfNull(path);
        if (!IsAvailable || temp.Length == 0 || temp[^1] != 0 || path.Length == 0 || path[^1] != 0)
        {
            return false;
        }

        int fd;
        try
        {
            fd = Open(ref temp[0], WriteOnly | Create | CloseOnExec, NewFileMode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            available = false;
            return false;
        }

        if (fd < 0)
        {
            return false;
        }

        bool written;
        try
        {
            written = Lock(fd) && Truncate(fd, 0) == 0 && WriteAll(fd, data) && Sync(fd) == 0;
        }
        finally
        {
            // Linux frees the descriptor whatever close answers; a failed close after a
            // successful flush loses nothing that was written.
            _ = Close(fd);
        }

        return written && Rename(ref temp[0], ref path[0]) == 0;
    }

    // An unshared file is locked by the runtime; only another holder of the lock fails the
    // write (a file system without locks is written as the runtime writes it, unlocked).
    private static bool Lock(int fd) => Flock(fd, LockExclusive | LockNonBlocking) == 0 || Marshal.GetLastPInvokeError() != WouldBlock;

    private static bool WriteAll(int fd, ReadOnlySpan<byte> data)
    {
        while (!data.IsEmpty)
        {
            nint count = Write(fd, ref MemoryMarshal.GetReference(data), (nuint)data.Length);
            if (count < 0)
            {
                if (Marshal.GetLastPInvokeError() == Interrupted)
                {
                    continue;
                }

                return false;
            }

            if (count == 0)
            {
                return false;
            }

            data = data[(int)count..];
        }

        return true;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true)]
    private static partial int Open(ref byte path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int Truncate(int fd, long length);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static partial nint Write(int fd, ref byte buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Sync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "rename", SetLastError = true)]
    private static partial int Rename(ref byte from, ref byte to);
}
