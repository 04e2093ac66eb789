using System.Diagnostics.CodeAnalysis;
using System;
using System.Buffers;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Carom.Engine.Storage;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// A store kept in the engine's key-value settings: one entry per value, named from the store
/// name, a point and the key, holding the value's serialized text (with an encryptor: the Base64
/// text of its encrypted UTF-8 bytes), plus the plain, comma-separated list of the keys written,
/// under <see cref="KEYS"/>. Values are read from the settings on every get; nothing is cached.
/// Writes reach the settings at once and the device's storage on <see cref="Save"/> or when the
/// engine writes its settings itself.
/// </summary>
public class KeyValuePreferences : Preferences
{
    /// <summary>The key under which the store keeps its key list.</summary>
    public const string KEYS = "_KEYS_";

    private const char KeySeparator = ',';

    // An entry's name is made once per key: a save looks it up on every write.
    private readonly ConcurrentDictionary<string, string> entryNames = new(StringComparer.Ordinal);
    private readonly object buffersLock = new();
    private readonly ArrayBufferWriter<char> serialized = new(64);
    private readonly bool typedWritesInPlace;
    private byte[] plainBuffer = [];
    private byte[] cipherBuffer = [];
    private char[] textBuffer = [];

    /// <summary>A store named <paramref name="name"/> that reads its key list now.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public KeyValuePreferences(string? name, ISerializer serializer, IEncryptor? encryptor)
        : base(name)
    {
        Serializer = serializer ?? throw new ArgumentNullException(nameof(serializer));
        Encryptor = encryptor;

        // A derived store that writes objects its own way sees every write there, as before.
        typedWritesInPlace = GetType().GetMethod(nameof(SetObject), [typeof(string), typeof(object)])!.DeclaringType == typeof(KeyValuePreferences);
        Load();
    }

    public ISerializer Serializer { get; }

    /// <summary>Encrypts every value; null keeps values in clear.</summary>
    public IEncryptor? Encryptor { get; }

    /// <summary>The keys this store has written, in the order of their first write.</summary>
    public IReadOnlyList<string> Keys => KeyList;

    /// <summary>The key list itself, for <see cref="LoadKeys"/> and <see cref="SaveKeys"/> of derived stores.</summary>
    protected List<string> KeyList { get; } = [];

    public override void Load() => LoadKeys();

    public override bool ContainsKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return KeyValueSettings.HasKey(Key(key));
    }

    /// <summary>
    /// The stored value, or <paramref name="defaultValue"/> for a missing key or empty text. Text
    /// that is not Base64 or does not decrypt throws (<see cref="FormatException"/>,
    /// <see cref="System.Security.Cryptography.CryptographicException"/>).
    /// </summary>
    public override object? GetObject(string key, Type type, object? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? text = ReadText(key);
        return text is null ? defaultValue : Serializer.Deserialize(text, type);
    }

    /// <summary>Writes the value's entry now; a null value stores empty text and keeps the key listed.</summary>
    public override void SetObject(string key, object? value)
    {
        CheckKey(key);
        if (value is not null && TryWriteInPlace(key, value))
        {
            return;
        }

        WriteText(key, value is null ? string.Empty : Serializer.Serialize(value));
    }

    /// <summary>
    /// Writes the value's entry now, as <see cref="SetObject(string, object?)"/> does. A value the
    /// default serializer writes in place (numbers, booleans, text, lists of integers: see
    /// <see cref="DefaultSerializer.TrySerialize"/>) is neither boxed nor made into strings on the
    /// way: its text, its cipher and its Base64 text are made in buffers the store keeps, and the
    /// settings copy the result into the entry's own, so that a value saved again and again
    /// allocates nothing once they have grown. A derived store that overrides
    /// <see cref="SetObject(string, object?)"/> gets every value there, boxed, as from the base class.
    /// </summary>
    public override void SetObject<T>(string key, T? value)
        where T : default
    {
        CheckKey(key);
        if (typedWritesInPlace && (typeof(T).IsValueType || (object?)value is not null) && TryWriteInPlace(key, value))
        {
            return;
        }

        base.SetObject(key, value);
    }

    public override Array? GetArray(string key, Type type, Array? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(type);
        string? text = ReadText(key);
        return text is null ? defaultValue : DeserializeArray(Serializer, text, type);
    }

    /// <summary>A missing or empty array stores empty text, which reads back as the caller's default.</summary>
    public override void SetArray(string key, Array? values)
    {
        CheckKey(key);
        WriteText(key, SerializeArray(Serializer, values));
    }

    public override void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        KeyValueSettings.DeleteKey(Key(key));
        if (KeyList.Remove(key))
        {
            SaveKeys();
        }
    }

    public override void RemoveAll()
    {
        foreach (string key in Keys)
        {
            KeyValueSettings.DeleteKey(Key(key));
        }

        KeyValueSettings.DeleteKey(Key(KEYS));
        KeyList.Clear();
    }

    /// <summary>Has the engine write its settings now; throws <see cref="IOException"/> when that fails.</summary>
    public override void Save()
    {
        if (!KeyValueSettings.Save())
        {
            throw new IOException($"The preference store \"{Name}\" could not be written to '{KeyValueSettings.FilePath}'.");
        }
    }

    public override void Delete()
    {
        RemoveAll();
        Save();
    }

    /// <summary>Appends the keys listed in the settings to <see cref="Keys"/>.</summary>
    public virtual void LoadKeys()
    {
        string entry = Key(KEYS);
        if (!KeyValueSettings.HasKey(entry))
        {
            return;
        }

        string text = KeyValueSettings.GetString(entry);
        if (text.Length == 0)
        {
            return;
        }

        KeyList.AddRange(text.Split(KeySeparator, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Writes <see cref="Keys"/> to the settings in clear, or deletes the list when it is empty.</summary>
    public virtual void SaveKeys()
    {
        if (KeyList.Count == 0)
        {
            KeyValueSettings.DeleteKey(Key(KEYS));
            return;
        }

        KeyValueSettings.SetString(Key(KEYS), string.Join(KeySeparator, KeyList.FindAll(k => k.Length > 0)));
    }

    /// <summary>The name of the engine entry that holds <paramref name="key"/>.</summary>
    protected string Key(string key) =>
        entryNames.GetOrAdd(key, static (k, name) => name + "." + k, Name);

    private string? ReadText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        string entry = Key(key);
        if (!KeyValueSettings.HasKey(entry))
        {
            return null;
        }

        string text = KeyValueSettings.GetString(entry);
        if (text.Length == 0)
        {
            return null;
        }

        if (Encryptor is not null)
        {
            text = Encoding.UTF8.GetString(Encryptor.Decode(Convert.FromBase64String(text)));
        }

        // A null value or an empty array is stored as the cipher of empty text: it reads back as
        // the caller's default, exactly as with no encryptor, rather than as a failed conversion.
        return text.Length == 0 ? null : text;
    }

    private void WriteText(string key, string text)
    {
        if (Encryptor is DefaultEncryptor cipher)
        {
            lock (buffersLock)
            {
                KeyValueSettings.SetString(Key(key), EncryptToBase64(cipher, text));
            }
        }
        else
        {
            if (Encryptor is not null)
            {
                text = Convert.ToBase64String(Encryptor.Encode(Encoding.UTF8.GetBytes(text)));
            }

            KeyValueSettings.SetString(Key(key), text);
        }

        ListKey(key);
    }

    /// <summary>
    /// Writes <paramref name="value"/>'s entry through the kept buffers when the default
    /// serializer has an in-place form for it and the encryptor is the default one (or none);
    /// false, with nothing written, otherwise.
    /// </summary>
    private bool TryWriteInPlace<T>(string key, T value)
    {
        if (Serializer is not DefaultSerializer serializer || Encryptor is not (null or DefaultEncryptor))
        {
            return false;
        }

        lock (buffersLock)
        {
            serialized.ResetWrittenCount();
            if (!serializer.TrySerialize(value, serialized))
            {
                return false;
            }

            ReadOnlySpan<char> text = serialized.WrittenSpan;
            KeyValueSettings.SetString(Key(key), Encryptor is DefaultEncryptor cipher ? EncryptToBase64(cipher, text) : text);
        }

        ListKey(key);
        return true;
    }

    private void ListKey(string key)
    {
        if (!KeyList.Contains(key))
        {
            KeyList.Add(key);
            SaveKeys();
        }
    }

    /// <summary>
    /// The Base64 text of the cipher of <paramref name="text"/>'s UTF-8 bytes, made in buffers the
    /// store keeps; valid until the next call, which the caller holds off with the buffers' lock.
    /// </summary>
    private ReadOnlySpan<char> EncryptToBase64(DefaultEncryptor cipher, ReadOnlySpan<char> text)
    {
        int plainLength = Encoding.UTF8.GetMaxByteCount(text.Length);
        plainBuffer = Grown(plainBuffer, plainLength);
        plainLength = Encoding.UTF8.GetBytes(text, plainBuffer);
        int cipherLength = DefaultEncryptor.CipherLength(plainLength);
        cipherBuffer = Grown(cipherBuffer, cipherLength);
        cipherLength = cipher.Encode(plainBuffer.AsSpan(0, plainLength), cipherBuffer);
        int textLength = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(cipherLength);
        textBuffer = Grown(textBuffer, textLength);
        if (!Convert.TryToBase64Chars(cipherBuffer.AsSpan(0, cipherLength), textBuffer, out textLength))
        {
            throw new InvalidOperationException("The Base64 text did not fit its buffer.");
        }

        return textBuffer.AsSpan(0, textLength);
    }

    private static T[] Grown<T>(T[] buffer, int length) =>
        buffer.Length >= length ? buffer : new T[Math.Max(length, buffer.Length * 2)];

    private static void CheckKey(string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        // The key list is comma-separated: such a key would be listed as other keys and never be removed.
        if (key.Contains(KeySeparator, StringComparison.Ordinal))
        {
            throw new ArgumentException($"A key of this store cannot hold '{KeySeparator}': \"{key}\".", nameof(key));
        }
    }
}
