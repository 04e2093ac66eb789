using System;
using System.Buffers;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Microsoft.Win32.SafeHandles;

namespace Carom.Engine.Storage;

// Writing the file, and what happens when that fails.
internal sealed partial class SettingsStore
{
    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false);

    // The document of the last write, kept so the next one reuses its storage.
    private readonly ArrayBufferWriter<byte> document = new(4096);
    private string? tempPath;
    private string? directoryPath;
    private byte[]? nativeFilePath;
    private byte[]? nativeTempPath;

    private bool WritePending()
    {
        lock (gate)
        {
            if (entries is null || !dirty)
            {
                return true;
            }

            try
            {
                if (writeBlockedReason is not null)
                {
                    throw new IOException($"the settings file could not be read ({writeBlockedReason}) and is not written over");
                }

                if (backupPending)
                {
                    RotateBackup(filePath!);
                }

                document.ResetWrittenCount();
                Serialize(entries, document);
                WriteDocument(document.WrittenSpan);
                dirty = false;

                // The file now holds what was written, which is not what was read.
                knownFile = null;
                if (retryDelay > 0d)
                {
                    EngineLog.Message($"Settings written to '{filePath}' again.");
                }

                retryDelay = 0d;
                nextAttemptAt = 0d;
                return true;
            }
            catch (Exception e)
            {
                // Whatever went wrong (a full disk, a read-only folder, a value the writer cannot
                // take), the game plays on with its progress in memory and tries again later.
                retryDelay = retryDelay <= 0d ? 1d : Math.Min(retryDelay * 2d, KeyValueSettings.MaxRetrySeconds);
                nextAttemptAt = Time.RealtimeSinceStartup + retryDelay;
                string? notice = failureToldToPlayer ? null : "Your progress could not be saved; the game keeps it and keeps trying.";
                int before = notices.Count;
                ReportOnce(
                    "write:" + e.GetType().FullName + ":" + e.HResult.ToString(CultureInfo.InvariantCulture),
                    $"Settings could not be written to '{filePath}' ({Describe(e)}); progress is kept in memory and the write is tried again after {retryDelay.ToString(CultureInfo.InvariantCulture)} s, then less often, at most every {KeyValueSettings.MaxRetrySeconds.ToString(CultureInfo.InvariantCulture)} s.",
                    notice);
                failureToldToPlayer |= notices.Count > before;
                return false;
            }
        }
    }

    /// <summary>
    /// Writes the settings document as UTF-8 into <paramref name="output"/>, which keeps its
    /// storage from one write to the next: once it has grown to the document's size, a write
    /// allocates nothing for the document.
    /// </summary>
    private static void Serialize(Dictionary<string, Entry> all, ArrayBufferWriter<byte> output)
    {
        Put(output, "{\n  \"version\": 1,\n  \"entries\": {"u8);
        bool first = true;
        foreach ((string key, Entry e) in all)
        {
            Put(output, first ? "\n    "u8 : ",\n    "u8);
            first = false;
            WriteString(output, key);
            Put(output, ": {\n      \"t\": "u8);
            switch (e.Kind)
            {
                case Kind.Text:
                    Put(output, "\"s\",\n      \"v\": "u8);
                    WriteString(output, e.Text!.Span);
                    break;
                case Kind.Integer:
                    Put(output, "\"i\",\n      \"v\": "u8);
                    PutFormatted(output, e.Integer, default);
                    break;
                default:
                    Put(output, "\"f\",\n      \"v\": "u8);
                    if (float.IsFinite(e.Float))
                    {
                        PutFormatted(output, e.Float, "R");
                    }
                    else
                    {
                        // JSON numbers have no NaN or infinities; their names keep them exact.
                        Put(output, "\""u8);
                        PutFormatted(output, e.Float, "R");
                        Put(output, "\""u8);
                    }

                    break;
            }

            Put(output, "\n    }"u8);
        }

        Put(output, first ? "}\n}\n"u8 : "\n  }\n}\n"u8);
    }

    private static void Put(ArrayBufferWriter<byte> output, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(output.GetSpan(bytes.Length));
        output.Advance(bytes.Length);
    }

    private static void PutFormatted<T>(ArrayBufferWriter<byte> output, T value, ReadOnlySpan<char> format)
        where T : IUtf8SpanFormattable
    {
        int written;
        for (int room = 32; !value.TryFormat(output.GetSpan(room), out written, format, CultureInfo.InvariantCulture); room *= 2)
        {
        }

        output.Advance(written);
    }

    private static void WriteString(ArrayBufferWriter<byte> output, ReadOnlySpan<char> text)
    {
        Put(output, "\""u8);
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            int plain = 0;
            while (plain < rest.Length && rest[plain] >= ' ' && rest[plain] != '"' && rest[plain] != '\\')
            {
                plain++;
            }

            if (plain > 0)
            {
                ReadOnlySpan<char> run = rest[..plain];
                int length = FileEncoding.GetBytes(run, output.GetSpan(FileEncoding.GetMaxByteCount(run.Length)));
                output.Advance(length);
            }

            if (plain == rest.Length)
            {
                break;
            }

            char c = rest[plain];
            switch (c)
            {
                case '"':
                    Put(output, "\\\""u8);
                    break;
                case '\\':
                    Put(output, "\\\\"u8);
                    break;
                case '\n':
                    Put(output, "\\n"u8);
                    break;
                case '\r':
                    Put(output, "\\r"u8);
                    break;
                case '\t':
                    Put(output, "\\t"u8);
                    break;
                default:
                    Put(output, "\\u"u8);
                    PutFormatted(output, (int)c, "x4");
                    break;
            }

            rest = rest[(plain + 1)..];
        }

        Put(output, "\""u8);
    }

    /// <summary>
    /// Writes the settings file atomically (see <see cref="WriteAtomically(string, string, string, ReadOnlySpan{byte})"/>),
    /// through the C library where it can (nothing made on the managed heap) and through the
    /// runtime's file calls otherwise, or when that failed: they then do the whole write again
    /// and report its failure.
    /// </summary>
    private void WriteDocument(ReadOnlySpan<byte> data)
    {
        if (PosixFile.IsAvailable)
        {
            nativeFilePath ??= PosixFile.NativePath(filePath!);
            nativeTempPath ??= PosixFile.NativePath(tempPath!);
            if (PosixFile.TryReplace(nativeTempPath, nativeFilePath, data))
            {
                return;
            }
        }

        WriteAtomically(filePath!, tempPath!, directoryPath!, data);
    }

    private static void WriteAtomically(string path, ReadOnlySpan<byte> data) => WriteAtomically(path, path + ".tmp", Path.GetDirectoryName(path)!, data);

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="temp"/>, flushes it to the disk and moves
    /// it over <paramref name="path"/>: the file is either the old one or all of the new one.
    /// </summary>
    private static void WriteAtomically(string path, string temp, string directory, ReadOnlySpan<byte> data)
    {
        if (!Directory.Exists(directory))
        {
            Directory.CreateDirectory(directory);
        }

        try
        {
            using (SafeFileHandle handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, data, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            throw;
        }
    }
}
