using System;
using System.Collections.Generic;

namespace Carom.Framework.Observable;

/// <summary>
/// A one-to-one map, looked up in both directions: keys are unique and values are unique. Calls
/// that would break that, or that pass null, do nothing rather than fail.
/// </summary>
public class DoubleMap<TKey, TValue>
    where TKey : notnull
    where TValue : notnull
{
    private readonly Dictionary<TKey, TValue> kv;
    private readonly Dictionary<TValue, TKey> vk;

    public DoubleMap()
    {
        kv = [];
        vk = [];
    }

    /// <summary>Creates an empty map with room for <paramref name="capacity"/> pairs in each direction.</summary>
    public DoubleMap(int capacity)
    {
        kv = new Dictionary<TKey, TValue>(capacity);
        vk = new Dictionary<TValue, TKey>(capacity);
    }

    /// <summary>Copies of the keys, in the key map's order.</summary>
    public List<TKey> Keys => [.. kv.Keys];

    /// <summary>Copies of the values, in the key map's order.</summary>
    public List<TValue> Values => [.. kv.Values];

    /// <summary>
    /// Stores the pair only when both are non-null, the key is not yet a key and the value is not
    /// yet a value; otherwise does nothing.
    /// </summary>
    public void Add(TKey key, TValue value)
    {
        if (key is null || value is null || kv.ContainsKey(key) || vk.ContainsKey(value))
        {
            return;
        }

        kv.Add(key, value);
        vk.Add(value, key);
    }

    /// <summary>The partner of <paramref name="key"/>, or the default when it is null or absent.</summary>
    public TValue? GetValueByKey(TKey key) => key is not null && kv.TryGetValue(key, out TValue? value) ? value : default;

    /// <summary>The partner of <paramref name="value"/>, or the default when it is null or absent.</summary>
    public TKey? GetKeyByValue(TValue value) => value is not null && vk.TryGetValue(value, out TKey? key) ? key : default;

    /// <summary>Removes the pair of <paramref name="key"/> from both directions; null or absent does nothing.</summary>
    public void RemoveByKey(TKey key)
    {
        if (key is not null && kv.Remove(key, out TValue? value))
        {
            vk.Remove(value);
        }
    }

    /// <summary>Removes the pair of <paramref name="value"/> from both directions; null or absent does nothing.</summary>
    public void RemoveByValue(TValue value)
    {
        if (value is not null && vk.Remove(value, out TKey? key))
        {
            kv.Remove(key);
        }
    }

    public bool ContainsKey(TKey key) => key is not null && kv.ContainsKey(key);

    public bool ContainsValue(TValue value) => value is not null && vk.ContainsKey(value);

    /// <summary>True when <paramref name="key"/> is a key and <paramref name="value"/> a value; they need not be partners.</summary>
    public bool Contains(TKey key, TValue value) => ContainsKey(key) && ContainsValue(value);

    /// <summary>Calls <paramref name="action"/> with every pair in the key map's order; null does nothing.</summary>
    public void ForEach(Action<TKey, TValue>? action)
    {
        if (action is null)
        {
            return;
        }

        foreach (KeyValuePair<TKey, TValue> pair in kv)
        {
            action(pair.Key, pair.Value);
        }
    }

    public void Clear()
    {
        kv.Clear();
        vk.Clear();
    }
}
