using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Text;
using Carom.Engine.Loop;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// A named, persistent store of typed values under text keys. Stores are had by name through
/// <see cref="GetPreferences"/>, which creates each one once (through <see cref="GetFactory"/>)
/// and caches it for the running game (a new engine runtime starts over from storage); the back
/// end decides where values live and when they reach storage. Main thread only, like the engine
/// settings the default back end uses.
/// </summary>
public abstract class Preferences
{
    /// <summary>The global store's name, also given to stores created with an empty name.</summary>
    public const string GLOBAL_NAME = "_GLOBAL_";

    /// <summary>Separates the elements of an array in its stored text.</summary>
    public const char ARRAY_SEPARATOR = '|';

    private readonly string _name;

    protected Preferences(string? name)
    {
        _name = NormalizeName(name);
    }

    /// <summary>
    /// The factory new stores come from; when unset, engine-settings stores with the default
    /// serializer and encryptor. Stores already cached keep the back end they were made with.
    /// </summary>
    public static IFactory? Factory
    {
        get => Stores.Current.Factory;
        set => Stores.Current.Factory = value;
    }

    /// <summary>The store's name; never empty.</summary>
    public string Name => _name;

    /// <summary><see cref="Factory"/> when set, otherwise the default factory.</summary>
    public static IFactory GetFactory()
    {
        Stores stores = Stores.Current;
        return stores.Factory ?? (stores.DefaultFactory ??= new KeyValuePreferencesFactory());
    }

    /// <summary>
    /// The store named <paramref name="name"/>, created on first request and the same object on
    /// every later one. An empty or missing name is the global store.
    /// </summary>
    public static Preferences GetPreferences(string? name)
    {
        // The cache is keyed by the store's real name: "" and "_GLOBAL_" are one store, so two
        // objects never hold diverging copies of the same data.
        string key = NormalizeName(name);
        Dictionary<string, Preferences> cache = Stores.Current.Cache;
        if (!cache.TryGetValue(key, out Preferences? preferences))
        {
            preferences = GetFactory().Create(key);
            cache[key] = preferences;
        }

        return preferences;
    }

    /// <summary>The store named <see cref="GLOBAL_NAME"/>.</summary>
    public static Preferences GetGlobalPreferences() => GetPreferences(GLOBAL_NAME);

    /// <summary>
    /// Saves every cached store. Every store is tried even when one fails; the failures are then
    /// thrown together as an <see cref="AggregateException"/>.
    /// </summary>
    public static void SaveAll()
    {
        List<Exception>? failures = null;
        foreach (Preferences preferences in new List<Preferences>(Stores.Current.Cache.Values))
        {
            try
            {
                preferences.Save();
            }
            catch (Exception e)
            {
                (failures ??= []).Add(e);
            }
        }

        if (failures is not null)
        {
            throw new AggregateException("Not every preference store could be saved.", failures);
        }
    }

    /// <summary>
    /// Deletes every cached store and empties the cache. Every store is tried even when one fails;
    /// the failures are then thrown together as an <see cref="AggregateException"/>.
    /// </summary>
    public static void DeleteAll()
    {
        List<Exception>? failures = null;
        foreach (Preferences preferences in new List<Preferences>(Stores.Current.Cache.Values))
        {
            try
            {
                preferences.Delete();
            }
            catch (Exception e)
            {
                (failures ??= []).Add(e);
            }
        }

        Stores.Current.Cache.Clear();
        if (failures is not null)
        {
            throw new AggregateException("Not every preference store could be deleted.", failures);
        }
    }

    /// <summary>Reads the store from its back end; stores run it when they are created.</summary>
    public abstract void Load();

    /// <summary>
    /// The value under <paramref name="key"/> as <paramref name="type"/>, or <paramref name="defaultValue"/>
    /// when the key is missing or holds empty text.
    /// </summary>
    public abstract object? GetObject(string key, Type type, object? defaultValue);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>.</summary>
    public abstract void SetObject(string key, object? value);

    /// <summary><see cref="GetObject(string, Type, object)"/> with the type <typeparamref name="T"/>.</summary>
    public virtual T? GetObject<T>(string key, T? defaultValue)
    {
        object? value = GetObject(key, typeof(T), defaultValue);
        return value is T typed ? typed : default;
    }

    /// <summary><see cref="SetObject(string, object)"/> of <paramref name="value"/>.</summary>
    public virtual void SetObject<T>(string key, T? value) => SetObject(key, (object?)value);

    /// <summary>
    /// The array under <paramref name="key"/> with elements of <paramref name="type"/> (empty
    /// elements read back as null, or the default of a value type), or <paramref name="defaultValue"/>
    /// when the key is missing or holds empty text.
    /// </summary>
    public abstract Array? GetArray(string key, Type type, Array? defaultValue);

    /// <summary>
    /// Stores <paramref name="values"/> under <paramref name="key"/>, elements separated by
    /// <see cref="ARRAY_SEPARATOR"/>. Null elements and empty texts are stored alike and read back
    /// as null. An element whose text holds the separator throws <see cref="ArgumentException"/>
    /// and nothing is stored, since it could not be read back.
    /// </summary>
    public abstract void SetArray(string key, Array? values);

    /// <summary><see cref="GetArray(string, Type, Array)"/> with the element type <typeparamref name="T"/>.</summary>
    public virtual T[]? GetArray<T>(string key, T[]? defaultValue) => GetArray(key, typeof(T), defaultValue) as T[];

    /// <summary><see cref="SetArray(string, Array)"/> of <paramref name="values"/>.</summary>
    public virtual void SetArray<T>(string key, T[]? values) => SetArray(key, (Array?)values);

    /// <summary>Whether the store holds <paramref name="key"/>.</summary>
    public abstract bool ContainsKey(string key);

    /// <summary>Removes <paramref name="key"/> and its value; a missing key is ignored.</summary>
    public abstract void Remove(string key);

    /// <summary>Removes every key of this store.</summary>
    public abstract void RemoveAll();

    /// <summary>Writes the store to storage now. A failure to write throws <see cref="System.IO.IOException"/>; the values stay in memory.</summary>
    public abstract void Save();

    /// <summary>Removes every key and the store's data from storage.</summary>
    public abstract void Delete();

    public object? GetObject(string key, Type type) => GetObject(key, type, null);

    public Array? GetArray(string key, Type type) => GetArray(key, type, null);

    public T? GetObject<T>(string key) => GetObject<T>(key, default);

    public T[]? GetArray<T>(string key) => GetArray<T>(key, null);

    public string? GetString(string key) => GetObject<string>(key);

    public string? GetString(string key, string? defaultValue) => GetObject(key, defaultValue);

    public float GetFloat(string key) => GetObject<float>(key);

    public float GetFloat(string key, float defaultValue) => GetObject(key, defaultValue);

    public double GetDouble(string key) => GetObject<double>(key);

    public double GetDouble(string key, double defaultValue) => GetObject(key, defaultValue);

    public bool GetBool(string key) => GetObject<bool>(key);

    public bool GetBool(string key, bool defaultValue) => GetObject(key, defaultValue);

    public int GetInt(string key) => GetObject<int>(key);

    public int GetInt(string key, int defaultValue) => GetObject(key, defaultValue);

    public long GetLong(string key) => GetObject<long>(key);

    public long GetLong(string key, long defaultValue) => GetObject(key, defaultValue);

    public void SetString(string key, string? value) => SetObject(key, value);

    public void SetFloat(string key, float value) => SetObject(key, value);

    public void SetDouble(string key, double value) => SetObject(key, value);

    public void SetBool(string key, bool value) => SetObject(key, value);

    public void SetInt(string key, int value) => SetObject(key, value);

    public void SetLong(string key, long value) => SetObject(key, value);

    /// <summary>The stored text of an array: every element's text, null as empty, joined by the separator.</summary>
    protected static string SerializeArray(ISerializer serializer, Array? values)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        if (values is null || values.Length == 0)
        {
            return string.Empty;
        }

        var builder = new StringBuilder();
        for (int i = 0; i < values.Length; i++)
        {
            object? element = values.GetValue(i);
            string text = element is null ? string.Empty : serializer.Serialize(element);
            if (text.Contains(ARRAY_SEPARATOR, StringComparison.Ordinal))
            {
                throw new ArgumentException($"Element {i} of the array is written as \"{text}\", which holds the separator '{ARRAY_SEPARATOR}' and could not be read back.", nameof(values));
            }

            if (i > 0)
            {
                builder.Append(ARRAY_SEPARATOR);
            }

            builder.Append(text);
        }

        return builder.ToString();
    }

    /// <summary>The array that <paramref name="text"/> stands for, with elements of <paramref name="elementType"/>.</summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Arrays of the element types the program's own saved items declare: the compiled program has those array types, since the classes declaring the items are kept whole.")]
    protected static Array DeserializeArray(ISerializer serializer, string text, Type elementType)
    {
        ArgumentNullException.ThrowIfNull(serializer);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(elementType);
        string[] pieces = text.Split(ARRAY_SEPARATOR);
        var result = Array.CreateInstance(elementType, pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            // An empty piece leaves the element at null, or at the default of a value type.
            if (pieces[i].Length > 0)
            {
                result.SetValue(serializer.Deserialize(pieces[i], elementType), i);
            }
        }

        return result;
    }

    private static string NormalizeName(string? name) => string.IsNullOrEmpty(name) ? GLOBAL_NAME : name;

    // The stores of one engine runtime: a new runtime stands for a fresh process, whose settings
    // start over from storage, so stores holding key lists or file contents of an earlier one
    // never reach it.
    private sealed class Stores
    {
        public readonly Dictionary<string, Preferences> Cache = new(StringComparer.Ordinal);

        public IFactory? Factory;

        public KeyValuePreferencesFactory? DefaultFactory;

        public static Stores Current => EngineRuntime.Services.Get<Stores>();
    }
}
