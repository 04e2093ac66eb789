using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Threading;
using Carom.Engine.Platform;

namespace Carom.Engine.Storage;

// Reading the file, and keeping what could not be read out of harm's way.
internal sealed partial class SettingsStore
{
    private static readonly int[] DefaultLockedRetryMilliseconds = [50, 100, 200, 400, 800];

    /// <summary>How the file is read; tests make it fail the ways a real disk does.</summary>
    internal Func<string, byte[]> ReadFile { get; set; } = File.ReadAllBytes;

    /// <summary>The waits between attempts at reading a file another program holds.</summary>
    internal int[] LockedRetryMilliseconds { get; set; } = DefaultLockedRetryMilliseconds;

    private Dictionary<string, Entry> EnsureLoaded()
    {
        if (entries is not null)
        {
            return entries;
        }

        filePath = Path.Combine(Application.PersistentDataPath, KeyValueSettings.FileName);
        tempPath = filePath + ".tmp";
        nativeFilePath = null;
        nativeTempPath = null;
        directoryPath = Path.GetDirectoryName(filePath)!;
        Carried? before = carried;
        carried = null;
        byte[]? bytes = TryRead(filePath, out Exception? failure);
        if (before is not null && before.Path == filePath && failure is null && FileIdentity(bytes) == before.File)
        {
            entries = before.Entries;
            knownFile = before.File;
            keptCopy = before.KeptCopy;
            backupPending = before.BackupPending;
            writeBlockedReason = before.WriteBlockedReason;
            foreach (string notice in before.Notices)
            {
                AddNotice(notice);
            }

            return entries;
        }

        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (failure is not null)
        {
            KeepUnreadableAside(filePath, failure);
        }
        else if (bytes is not null)
        {
            Load(filePath, bytes, entries);
        }

        // What is on disk now, as this run read it: after moving a file aside there is none.
        knownFile = FileIdentity(failure is null && File.Exists(filePath) ? bytes : null);
        return entries;
    }

    /// <summary>The file's bytes; null with no failure when there is no file. A file held by another program is tried again a few times.</summary>
    private byte[]? TryRead(string path, out Exception? failure)
    {
        failure = null;
        int[] waits = LockedRetryMilliseconds;
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                return ReadFile(path);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return null;
            }
            catch (IOException e) when (attempt < waits.Length && e is not PathTooLongException)
            {
                // Most likely another program holds the file for a moment (a backup tool, an editor).
#pragma warning disable RS0030 // The settings are read once, at start-up, before the first frame: a few short bounded waits stall no frame, and nothing else can run until the player's data is known.
                Thread.Sleep(waits[attempt]);
#pragma warning restore RS0030
            }
            catch (Exception e)
            {
                failure = e;
                return null;
            }
        }
    }

    private static string FileIdentity(byte[]? bytes) =>
        bytes is null ? "none" : Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));

    private void Load(string path, byte[] bytes, Dictionary<string, Entry> into)
    {
        List<string> bad;
        try
        {
            bad = Parse(bytes, into);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            into.Clear();
            string backup = path + ".damaged-" + Stamp();
            string kept = TryMoveAside(path, backup) ? $"moved it aside to '{backup}'" : "could not move it aside";
            EngineLog.Error($"Settings file '{path}' is damaged ({e.Message}); {kept} and started with empty settings.");
            AddNotice("Your save was damaged and has been kept aside; a new game has started. See the log for where it is.");
            return;
        }

        if (bad.Count > 0)
        {
            // The next write drops the damaged entries: the file as it was stays beside it.
            string backup = path + ".damaged-" + Stamp();
            bool copied = TryCopy(path, bytes, backup);
            keptCopy = copied ? backup : null;
            string kept = copied ? $"kept a copy as '{backup}'" : "could not keep a copy";
            EngineLog.Error($"Settings file '{path}' has damaged entries ({string.Join("; ", bad)}); they start afresh, every other entry loaded, and {kept}.");
            AddNotice("Part of your save was damaged and starts afresh; everything else was loaded.");
            return;
        }

        // The file loaded cleanly: it becomes the backup, one step back for the player, just
        // before this run first writes over it, unless its owner finds a value in it unreadable
        // (see KeepCopyAside) and the previous backup stays the last good save.
        backupPending = true;
    }

    /// <summary>Copies the file as it was read to the backup, before the first write replaces it.</summary>
    private void RotateBackup(string path)
    {
        backupPending = false;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            WriteAtomically(path + ".bak", bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Settings: the backup '{path}.bak' could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Keeps a copy of the settings file as it is on disk beside it, once per run, because a value
    /// in it turned out unreadable to its owner (it could not be decrypted, say) and will be written
    /// afresh. Returns the copy's path, or null when there is no file or the copy failed.
    /// </summary>
    public string? KeepCopyAside(string reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        lock (gate)
        {
            EnsureLoaded();
            backupPending = false;
            if (keptCopy is not null || dirty)
            {
                // A copy exists already, or the file has been written since it was read: the
                // value as it was is in the copy made at load or in the backup.
                return keptCopy;
            }

            string path = filePath!;
            string copy = path + ".damaged-" + Stamp();
            try
            {
                File.Copy(path, copy, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Settings: a damaged value ({reason}) could not be kept aside: {e.Message}");
                return null;
            }

            keptCopy = copy;
            backupPending = false;
            EngineLog.Warning($"Settings: kept a copy of '{path}' as '{copy}' because {reason}.");
            return copy;
        }
    }

    private void KeepUnreadableAside(string path, Exception failure)
    {
        string aside = path + ".unreadable-" + Stamp();
        if (TryMoveAside(path, aside))
        {
            EngineLog.Error($"Settings file '{path}' could not be read ({Describe(failure)}); kept it as '{aside}' and started with fresh settings. To go back to it, quit the game and rename it to '{KeyValueSettings.FileName}' once it can be read.");
            AddNotice("Your save could not be read; it has been kept aside and a new game has started. See the log for where it is.");
            return;
        }

        writeBlockedReason = Describe(failure);
        EngineLog.Error($"Settings file '{path}' could not be read ({writeBlockedReason}) nor kept aside; nothing is written over it in this run, so progress made now is not saved.");
        AddNotice("Your save could not be read, and this game's progress will not be saved so as to keep it. See the log.");
    }

    private static bool TryMoveAside(string path, string backup)
    {
        try
        {
            File.Move(path, backup, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryCopy(string path, byte[] bytes, string copy)
    {
        try
        {
            WriteAtomically(copy, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads every entry it can into <paramref name="into"/> and returns a description of each one
    /// it could not. A file that is not a settings document at all throws.
    /// </summary>
    private static List<string> Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        // Editors on some systems start a UTF-8 file with a byte-order mark; it carries nothing.
        ReadOnlyMemory<byte> text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        using JsonDocument doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected an object with \"entries\"");
        }

        var bad = new List<string>();
        foreach (JsonProperty p in list.EnumerateObject())
        {
            if (TryReadEntry(p.Value, out Entry entry, out string? problem))
            {
                into[p.Name] = entry;
            }
            else
            {
                into.Remove(p.Name);
                bad.Add($"\"{p.Name}\" {problem}");
            }
        }

        return bad;
    }

    private static bool TryReadEntry(JsonElement e, out Entry entry, out string? problem)
    {
        entry = default;
        problem = null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out JsonElement t) || !e.TryGetProperty("v", out JsonElement v))
        {
            problem = "lacks its type or value";
            return false;
        }

        string? type = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        switch (type)
        {
            case "s" when v.ValueKind == JsonValueKind.String:
                entry = new Entry(Kind.Text, new StoredText(v.GetString()!), 0, 0f);
                return true;
            case "i" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int integer):
                entry = new Entry(Kind.Integer, null, integer, 0f);
                return true;
            case "f" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float number) && float.IsFinite(number):
                entry = new Entry(Kind.Float, null, 0, number);
                return true;
            case "f" when v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named):
                entry = new Entry(Kind.Float, null, 0, named);
                return true;
            case "s" or "i" or "f":
                problem = $"holds a value that is not of its type \"{type}\"";
                return false;
            default:
                problem = "has an unknown type";
                return false;
        }
    }
}
