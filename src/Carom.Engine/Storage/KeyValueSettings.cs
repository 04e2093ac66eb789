using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using Carom.Engine.Platform;

namespace Carom.Engine.Storage;

/// <summary>
/// The engine's stored settings: text, integer and float values by key, kept in memory and
/// written to one file in the persistent data directory on <see cref="Save"/>, on quit and a
/// moment after the last change. Writing goes to a temporary file that then replaces the old one,
/// so a crash mid-write never leaves half a file. A damaged file is reported in one log line,
/// kept aside as a backup, and the store starts empty. Safe from any thread.
/// </summary>
public static class KeyValueSettings
{
    /// <summary>The settings file's name inside the persistent data directory.</summary>
    public const string FileName = "settings.json";

    /// <summary>Real seconds after the last change at which the loop writes the file.</summary>
    public const double SaveDelaySeconds = 1.0;

    private static readonly object Gate = new();
    private static Dictionary<string, Entry>? entries;
    private static string? filePath;
    private static bool dirty;
    private static double lastChangeAt;

    private enum Kind
    {
        Text,
        Integer,
        Float,
    }

    /// <summary>Where the settings are written: the persistent data directory at the first use.</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return filePath!;
            }
        }
    }

    /// <summary>True when changes wait to be written.</summary>
    public static bool HasUnsavedChanges
    {
        get
        {
            lock (Gate)
            {
                return dirty;
            }
        }
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().ContainsKey(key);
        }
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not text.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
        }
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Integer ? e.Integer : defaultValue;
        }
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return EnsureLoaded().TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new Entry(Kind.Text, value, 0, 0f));
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Integer, null, value, 0f));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            if (EnsureLoaded().Remove(key))
            {
                MarkChanged();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Dictionary<string, Entry> all = EnsureLoaded();
            if (all.Count > 0)
            {
                all.Clear();
                MarkChanged();
            }
        }
    }

    /// <summary>Writes the file now if anything changed. Returns false when writing failed (the changes stay pending).</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            if (entries is null || !dirty)
            {
                return true;
            }

            try
            {
                WriteAtomically(filePath!, Serialize(entries));
                dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Settings could not be written to '{filePath}': {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The loop's call each frame: writes the file once the last change is old enough.</summary>
    internal static void SaveIfDue(double now)
    {
        bool due;
        lock (Gate)
        {
            due = dirty && now - lastChangeAt >= SaveDelaySeconds;
        }

        if (due)
        {
            Save();
        }
    }

    /// <summary>Forgets the in-memory values without writing; the next use reads the file again.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            entries = null;
            filePath = null;
            dirty = false;
        }
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Dictionary<string, Entry> all = EnsureLoaded();
            if (all.TryGetValue(key, out Entry old) && old.Equals(entry))
            {
                return;
            }

            all[key] = entry;
            MarkChanged();
        }
    }

    private static void MarkChanged()
    {
        dirty = true;
        lastChangeAt = Loop.Time.RealtimeSinceStartup;
    }

    private static Dictionary<string, Entry> EnsureLoaded()
    {
        if (entries is not null)
        {
            return entries;
        }

        filePath = Path.Combine(Application.PersistentDataPath, FileName);
        entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(filePath))
        {
            return entries;
        }

        try
        {
            Parse(File.ReadAllBytes(filePath), entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            entries.Clear();
            string backup = filePath + ".damaged-" + DateTime.Now.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
            string moved = TryMoveAside(filePath, backup) ? $"moved it aside to '{backup}'" : "could not move it aside";
            EngineLog.Error($"Settings file '{filePath}' is damaged ({e.Message}); {moved} and started with empty settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            entries.Clear();
            EngineLog.Error($"Settings file '{filePath}' could not be read ({e.Message}); started with empty settings.");
        }

        return entries;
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

    private static void Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        using JsonDocument doc = JsonDocument.Parse(bytes);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("entries", out JsonElement list) || list.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("expected an object with \"entries\"");
        }

        foreach (JsonProperty p in list.EnumerateObject())
        {
            JsonElement e = p.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("t", out JsonElement t) || !e.TryGetProperty("v", out JsonElement v))
            {
                throw new FormatException($"entry \"{p.Name}\" lacks its type or value");
            }

            into[p.Name] = t.GetString() switch
            {
                "s" => new Entry(Kind.Text, v.GetString() ?? throw new FormatException($"entry \"{p.Name}\" is not text"), 0, 0f),
                "i" => new Entry(Kind.Integer, null, v.GetInt32(), 0f),
                "f" => new Entry(Kind.Float, null, 0, v.ValueKind == JsonValueKind.String ? float.Parse(v.GetString()!, CultureInfo.InvariantCulture) : v.GetSingle()),
                _ => throw new FormatException($"entry \"{p.Name}\" has an unknown type"),
            };
        }
    }

    private static byte[] Serialize(Dictionary<string, Entry> all)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("entries");
            foreach ((string key, Entry e) in all)
            {
                writer.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Text:
                        writer.WriteString("t", "s");
                        writer.WriteString("v", e.Text);
                        break;
                    case Kind.Integer:
                        writer.WriteString("t", "i");
                        writer.WriteNumber("v", e.Integer);
                        break;
                    default:
                        writer.WriteString("t", "f");
                        if (float.IsFinite(e.Float))
                        {
                            writer.WriteNumber("v", e.Float);
                        }
                        else
                        {
                            // JSON numbers have no NaN or infinities; their names keep them exact.
                            writer.WriteString("v", e.Float.ToString(CultureInfo.InvariantCulture));
                        }

                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return stream.ToArray();
    }

    private static void WriteAtomically(string path, byte[] bytes)
    {
        string directory = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(directory);
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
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
            catch (IOException)
            {
            }

            throw;
        }
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Integer, float Float);
}
