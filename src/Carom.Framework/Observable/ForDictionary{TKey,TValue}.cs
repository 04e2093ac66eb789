using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;

namespace Carom.Framework.Observable;

/// <summary>
/// A dictionary that remembers the order in which keys were first added and is iterated by
/// position with the <c>Foreach</c> operations, which allocate nothing. Enumerators of any kind
/// are refused, so a hot loop cannot allocate one by accident. Replacing the value of a present
/// key keeps its position.
/// </summary>
public class ForDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IDictionary
    where TKey : notnull
{
    private const string UseForMessage = "使用For来代替";

    private readonly Dictionary<TKey, TValue> dic;

    // The keys in the order of their first addition; always exactly the keys of dic, each once.
    private readonly List<TKey> keyList;

    public ForDictionary()
    {
        dic = [];
        keyList = [];
    }

    /// <summary>Creates an empty dictionary with room for <paramref name="capacity"/> entries.</summary>
    public ForDictionary(int capacity)
    {
        dic = new Dictionary<TKey, TValue>(capacity);
        keyList = new List<TKey>(capacity);
    }

    /// <summary>Creates a copy of <paramref name="other"/>: the same entries in the same key order.</summary>
    public ForDictionary(ForDictionary<TKey, TValue> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        dic = new Dictionary<TKey, TValue>(other.dic, other.dic.Comparer);
        keyList = [.. other.keyList];
    }

    /// <summary>Getting an absent key is a <see cref="KeyNotFoundException"/>; setting is <see cref="Add(TKey, TValue)"/>.</summary>
    public TValue this[TKey key]
    {
        get => dic[key];
        set => Add(key, value);
    }

    public int Count => dic.Count;

    public bool IsReadOnly => false;

    /// <summary>The inner dictionary's keys, in its own order, which after removals need not be the key order.</summary>
    public Dictionary<TKey, TValue>.KeyCollection Keys => dic.Keys;

    /// <summary>The inner dictionary's values, in its own order, which after removals need not be the key order.</summary>
    public Dictionary<TKey, TValue>.ValueCollection Values => dic.Values;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => dic.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => dic.Values;

    ICollection IDictionary.Keys => dic.Keys;

    ICollection IDictionary.Values => dic.Values;

    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)dic).SyncRoot;

    object? IDictionary.this[object key]
    {
        get => this[(TKey)key];
        set => Add((TKey)key, (TValue)value!);
    }

    /// <summary>Stores <paramref name="value"/>; a new key goes to the end of the key order, a present one keeps its place.</summary>
    public void Add(TKey key, TValue value)
    {
        if (!dic.ContainsKey(key))
        {
            keyList.Add(key);
        }

        dic[key] = value;
    }

    /// <summary>Removes <paramref name="key"/> and returns true; an absent key is a <see cref="KeyNotFoundException"/>.</summary>
    public bool Remove(TKey key)
    {
        if (!dic.Remove(key))
        {
            throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "not exist key :{0}", key));
        }

        keyList.Remove(key);
        return true;
    }

    public bool ContainsKey(TKey key) => dic.ContainsKey(key);

    public bool TryGetValue(TKey key, out TValue value) => dic.TryGetValue(key, out value!);

    public void Clear()
    {
        dic.Clear();
        keyList.Clear();
    }

    /// <summary>The value of the key at <paramref name="index"/> in the key order; outside is an <see cref="ArgumentOutOfRangeException"/>.</summary>
    public TValue GetByIndex(int index) => dic[keyList[index]];

    /// <summary>Calls <paramref name="action"/> with every entry in key order.</summary>
    public void Foreach(Action<TKey, TValue> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < keyList.Count; i++)
        {
            TKey key = keyList[i];
            action(key, dic[key]);
        }
    }

    /// <summary>Calls <paramref name="func"/> with entries in key order and stops after the first call that returns true.</summary>
    public void Foreach(Func<TKey, TValue, bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        for (int i = 0; i < keyList.Count; i++)
        {
            TKey key = keyList[i];
            if (func(key, dic[key]))
            {
                return;
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> with every key in key order.</summary>
    public void ForeachKey(Action<TKey> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < keyList.Count; i++)
        {
            action(keyList[i]);
        }
    }

    /// <summary>Calls <paramref name="func"/> with keys in key order and stops after the first call that returns true.</summary>
    public void ForeachKey(Func<TKey, bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        for (int i = 0; i < keyList.Count; i++)
        {
            if (func(keyList[i]))
            {
                return;
            }
        }
    }

    /// <summary>Calls <paramref name="action"/> with every value in key order.</summary>
    public void ForeachValue(Action<TValue> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < keyList.Count; i++)
        {
            action(dic[keyList[i]]);
        }
    }

    /// <summary>Calls <paramref name="func"/> with values in key order and stops after the first call that returns true.</summary>
    public void ForeachValue(Func<TValue, bool> func)
    {
        ArgumentNullException.ThrowIfNull(func);
        for (int i = 0; i < keyList.Count; i++)
        {
            if (func(dic[keyList[i]]))
            {
                return;
            }
        }
    }

    /// <summary>Always fails: iterate with the <c>Foreach</c> operations instead.</summary>
    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => throw new NotSupportedException(UseForMessage);

    IEnumerator IEnumerable.GetEnumerator() => throw new NotSupportedException(UseForMessage);

    IDictionaryEnumerator IDictionary.GetEnumerator() => throw new NotSupportedException(UseForMessage);

    /// <summary>Adds the pair; a key already present is an <see cref="ArgumentException"/> and changes nothing.</summary>
    public void Add(KeyValuePair<TKey, TValue> item)
    {
        ((ICollection<KeyValuePair<TKey, TValue>>)dic).Add(item);
        keyList.Add(item.Key);
    }

    /// <summary>Removes the pair only when its key is present with an equal value.</summary>
    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!((ICollection<KeyValuePair<TKey, TValue>>)dic).Remove(item))
        {
            return false;
        }

        keyList.Remove(item.Key);
        return true;
    }

    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)dic).Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)dic).CopyTo(array, arrayIndex);

    void IDictionary.Add(object key, object? value) => Add((TKey)key, (TValue)value!);

    bool IDictionary.Contains(object key) => ContainsKey((TKey)key);

    void IDictionary.Remove(object key) => Remove((TKey)key);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)dic).CopyTo(array, index);
}
