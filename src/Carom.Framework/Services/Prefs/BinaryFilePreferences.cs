using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// A store kept in one file, "prefs.dat" in a folder named after the store under the persistent
/// data directory. The whole store is read at creation and lives in memory; the file changes only
/// in <see cref="Save"/> and <see cref="Delete"/>. The file holds the entry count (32-bit,
/// little-endian), then each key and value as a string (UTF-8 byte length as a 7-bit variable
/// length integer, then the bytes); with an encryptor the whole of it is encrypted as one piece.
/// Saving replaces the file atomically, so a crash mid-save leaves the previous save whole.
/// </summary>
public class BinaryFilePreferences : Preferences
{
    /// <summary>The store file's name inside the store's folder.</summary>
    public const string FileName = "prefs.dat";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _root;

    /// <summary>A store named <paramref name="name"/> that reads its file now.</summary>
    public BinaryFilePreferences(string? name, ISerializer serializer, IEncryptor? encryptor)
        : base(name)
    {
        Serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        Encryptor = encryptor;
        _root = Application.PersistentDataPath;
        Load();
    }

    public ISerializer Serializer { get; }

    /// <summary>Encrypts the whole file; null writes it in clear.</summary>
    public IEncryptor? Encryptor { get; }

    /// <summary>Key to stored text: the whole store.</summary>
    protected Dictionary<string, string> Dict { get; } = new(StringComparer.Ordinal);

    /// <summary>The store's folder, ending in a separator.</summary>
    public virtual string GetDirectory() => _root + "/" + Name + "/";

    public virtual string GetFullFileName() => GetDirectory() + FileName;

    /// <summary>
    /// Reads the file into memory. A damaged file is reported as a warning, keeps the entries read
    /// before the damage, and is moved aside (to "prefs.dat.damaged-" and a time stamp) so that the
    /// next save cannot destroy what might still be recovered from it.
    /// </summary>
    public override void Load()
    {
        string path = GetFullFileName();
        if (!File.Exists(path) || new FileInfo(path).Length == 0)
        {
            return;
        }

        try
        {
            byte[] data = File.ReadAllBytes(path);
            if (Encryptor is not null)
            {
                data = Encryptor.Decode(data);
            }

            Dict.Clear();
            using var reader = new BinaryReader(new MemoryStream(data, writable: false), Utf8);
            int count = reader.ReadInt32();
            for (int i = 0; i < count; i++)
            {
                string key = reader.ReadString();
                string value = reader.ReadString();
                Dict.Add(key, value);
            }
        }
        catch (Exception e)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Load failed >> {0}", e.Message));
            KeepDamagedFile(path);
        }
    }

    public override bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Dict.ContainsKey(key);
    }

    public override object? GetObject(string key, Type type, object? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? text = ReadText(key);
        return text is null ? defaultValue : Serializer.Deserialize(text, type);
    }

    /// <summary>Keeps the value in memory; a null value removes the key.</summary>
    public override void SetObject(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value is null)
        {
            Dict.Remove(key);
            return;
        }

        Dict[key] = Serializer.Serialize(value);
    }

    public override Array? GetArray(string key, Type type, Array? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? text = ReadText(key);
        return text is null ? defaultValue : DeserializeArray(Serializer, text, type);
    }

    /// <summary>Keeps the array in memory; a missing or empty array removes the key.</summary>
    public override void SetArray(string key, Array? values)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values is null || values.Length == 0)
        {
            Dict.Remove(key);
            return;
        }

        Dict[key] = SerializeArray(Serializer, values);
    }

    public override void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Dict.Remove(key);
    }

    public override void RemoveAll() => Dict.Clear();

    /// <summary>
    /// Writes the store to its file, or deletes the file when the store is empty. The bytes go to
    /// a temporary file first, which then replaces the old one; a write that fails throws
    /// <see cref="IOException"/> and leaves the previous file as it was.
    /// </summary>
    public override void Save()
    {
        if (Dict.Count == 0)
        {
            Delete();
            return;
        }

        Directory.CreateDirectory(GetDirectory());
        byte[] data = Encode();
        if (Encryptor is not null)
        {
            data = Encryptor.Encode(data);
        }

        WriteAtomically(GetFullFileName(), data);
    }

    /// <summary>Empties the store and deletes its file.</summary>
    public override void Delete()
    {
        Dict.Clear();
        string path = GetFullFileName();
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private string? ReadText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Dict.TryGetValue(key, out string? text) && text.Length > 0 ? text : null;
    }

    private byte[] Encode()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Utf8, leaveOpen: true))
        {
            writer.Write(Dict.Count);
            foreach ((string key, string value) in Dict)
            {
                writer.Write(key);
                writer.Write(value);
            }
        }

        return stream.ToArray();
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (UnauthorizedAccessException e)
        {
            TryDelete(temp);
            throw new IOException($"The preference file '{path}' could not be written: {e.Message}", e);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void KeepDamagedFile(string path)
    {
#pragma warning disable RS0030 // A set-aside file's name tells the player when it was set aside, in their own local time; no game time is involved.
        string backup = path + ".damaged-" + DateTime.Now.ToString("yyyyMMdd'T'HHmmssfff", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        try
        {
            File.Move(path, backup, overwrite: true);
            Log.Warning("The damaged file was kept as '" + backup + "'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The damaged file could not be kept aside: " + e.Message);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is only litter; the failure that matters is being thrown.
        }
    }
}
