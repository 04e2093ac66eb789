using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Storage;

// Writing the file, and what happens when that fails.
internal sealed partial class SettingsStore
{
    private static readonly UTF8Encoding FileEncoding = new(encoderShouldEmitUTF8Identifier: false);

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

                Dictionary<string, Entry> all = entries;
                WriteAtomically(filePath!, stream => Serialize(all, stream));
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
    /// Writes the settings document straight to <paramref name="stream"/>: no size limit on a value
    /// beyond what memory holds, and no second copy of the whole document in memory.
    /// </summary>
    private static void Serialize(Dictionary<string, Entry> all, Stream stream)
    {
        // A small buffer: a large one would be a large-object allocation, and a collection of
        // the oldest generation, on every write.
        using var writer = new StreamWriter(stream, FileEncoding, bufferSize: 1024, leaveOpen: true);
        writer.Write("{\n  \"version\": 1,\n  \"entries\": {");
        bool first = true;
        foreach ((string key, Entry e) in all)
        {
            writer.Write(first ? "\n    " : ",\n    ");
            first = false;
            WriteString(writer, key);
            writer.Write(": {\n      \"t\": ");
            switch (e.Kind)
            {
                case Kind.Text:
                    writer.Write("\"s\",\n      \"v\": ");
                    WriteString(writer, e.Text!);
                    break;
                case Kind.Integer:
                    writer.Write("\"i\",\n      \"v\": ");
                    writer.Write(e.Integer.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    writer.Write("\"f\",\n      \"v\": ");
                    string number = e.Float.ToString("R", CultureInfo.InvariantCulture);
                    if (float.IsFinite(e.Float))
                    {
                        writer.Write(number);
                    }
                    else
                    {
                        // JSON numbers have no NaN or infinities; their names keep them exact.
                        WriteString(writer, number);
                    }

                    break;
            }

            writer.Write("\n    }");
        }

        writer.Write(first ? "}\n}\n" : "\n  }\n}\n");
    }

    private static void WriteString(StreamWriter writer, string text)
    {
        writer.Write('"');
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            int plain = 0;
            while (plain < rest.Length && rest[plain] >= ' ' && rest[plain] != '"' && rest[plain] != '\\')
            {
                plain++;
            }

            writer.Write(rest[..plain]);
            if (plain == rest.Length)
            {
                break;
            }

            char c = rest[plain];
            switch (c)
            {
                case '"':
                    writer.Write("\\\"");
                    break;
                case '\\':
                    writer.Write("\\\\");
                    break;
                case '\n':
                    writer.Write("\\n");
                    break;
                case '\r':
                    writer.Write("\\r");
                    break;
                case '\t':
                    writer.Write("\\t");
                    break;
                default:
                    writer.Write("\\u");
                    writer.Write(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }

            rest = rest[(plain + 1)..];
        }

        writer.Write('"');
    }

    private static void WriteAtomically(string path, Action<Stream> write)
    {
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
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
