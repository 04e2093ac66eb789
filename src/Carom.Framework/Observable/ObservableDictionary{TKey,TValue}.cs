using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;

namespace Carom.Framework.Observable;

/// <summary>
/// A dictionary that reports every change: first to the change listeners with (action, new pair,
/// old pair), then to the whole-dictionary listeners with the backing dictionary. Setting a key
/// to the value it already holds reports nothing. Reading an absent key yields the default value
/// instead of failing. Main thread only: it takes no lock. Listeners are not guarded.
/// </summary>
public class ObservableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>, IDictionary, IObservable
    where TKey : notnull
{
    private const string DuplicateKeyMessage = "An item with the same key has already been added.";

    private Dictionary<TKey, TValue> _dictionary;
    private Action<NotifyCollectionChangedAction, KeyValuePair<TKey, TValue>, KeyValuePair<TKey, TValue>>[] _collectionChanged = [];
    private Action<Dictionary<TKey, TValue>>[] _dicChanged = [];

    public ObservableDictionary()
    {
        _dictionary = [];
    }

    public ObservableDictionary(int capacity)
    {
        _dictionary = new Dictionary<TKey, TValue>(capacity);
    }

    public ObservableDictionary(IEqualityComparer<TKey>? comparer)
    {
        _dictionary = new Dictionary<TKey, TValue>(comparer);
    }

    public ObservableDictionary(int capacity, IEqualityComparer<TKey>? comparer)
    {
        _dictionary = new Dictionary<TKey, TValue>(capacity, comparer);
    }

    /// <summary>Creates a dictionary holding a copy of <paramref name="dictionary"/>.</summary>
    public ObservableDictionary(IDictionary<TKey, TValue> dictionary)
    {
        _dictionary = new Dictionary<TKey, TValue>(dictionary);
    }

    /// <summary>Creates a dictionary holding a copy of <paramref name="dictionary"/>, keyed by <paramref name="comparer"/>.</summary>
    public ObservableDictionary(IDictionary<TKey, TValue> dictionary, IEqualityComparer<TKey>? comparer)
    {
        _dictionary = new Dictionary<TKey, TValue>(dictionary, comparer);
    }

    /// <summary>
    /// Getting yields the stored value, or the default of <typeparamref name="TValue"/> for an
    /// absent key. Setting adds or replaces (reported as Add or Replace; nothing when the value is equal).
    /// </summary>
    public TValue this[TKey key]
    {
        get => _dictionary.TryGetValue(key, out TValue? value) ? value : default!;
        set => Insert(key, value, false);
    }

    /// <summary>A live view of the backing dictionary's keys.</summary>
    public Dictionary<TKey, TValue>.KeyCollection Keys => _dictionary.Keys;

    /// <summary>A live view of the backing dictionary's values.</summary>
    public Dictionary<TKey, TValue>.ValueCollection Values => _dictionary.Values;

    public int Count => _dictionary.Count;

    public bool IsReadOnly => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).IsReadOnly;

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => _dictionary.Keys;

    ICollection<TValue> IDictionary<TKey, TValue>.Values => _dictionary.Values;

    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => _dictionary.Keys;

    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => _dictionary.Values;

    ICollection IDictionary.Keys => _dictionary.Keys;

    ICollection IDictionary.Values => _dictionary.Values;

    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => IsReadOnly;

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => ((ICollection)_dictionary).SyncRoot;

    object? IDictionary.this[object key]
    {
        get => key is TKey typed && _dictionary.TryGetValue(typed, out TValue? value) ? value : null;
        set => this[(TKey)key] = (TValue)value!;
    }

    /// <summary>The backing dictionary itself, not a copy; changes made through it are not reported.</summary>
    public static implicit operator Dictionary<TKey, TValue>(ObservableDictionary<TKey, TValue> dictionary)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        return dictionary._dictionary;
    }

    /// <summary>Adds a new key, reported as Add; a present key is an <see cref="ArgumentException"/>.</summary>
    public void Add(TKey key, TValue value) => Insert(key, value, true);

    /// <summary>As <see cref="Add(TKey, TValue)"/> with the pair's key and value.</summary>
    public void Add(KeyValuePair<TKey, TValue> item) => Insert(item.Key, item.Value, true);

    /// <summary>
    /// Removes <paramref name="key"/> and reports Remove with the old pair; an absent key returns
    /// false and reports nothing. A null key is an <see cref="ArgumentNullException"/>.
    /// </summary>
    public bool Remove(TKey key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_dictionary.Remove(key, out TValue? old))
        {
            return false;
        }

        OnCollectionChanged(NotifyCollectionChangedAction.Remove, default, new KeyValuePair<TKey, TValue>(key, old));
        return true;
    }

    /// <summary>
    /// Removes the pair only when its key is present with an equal value, as <see cref="Remove(TKey)"/>;
    /// otherwise returns false and reports nothing.
    /// </summary>
    public bool Remove(KeyValuePair<TKey, TValue> item)
    {
        if (!_dictionary.TryGetValue(item.Key, out TValue? value) || !EqualityComparer<TValue>.Default.Equals(value, item.Value))
        {
            return false;
        }

        return Remove(item.Key);
    }

    /// <summary>False when <paramref name="key"/> is absent; otherwise removes it as <see cref="Remove(TKey)"/> and returns true.</summary>
    public bool TryRemove(TKey key)
    {
        if (!_dictionary.ContainsKey(key))
        {
            return false;
        }

        return Remove(key);
    }

    /// <summary>Empties a non-empty dictionary and reports Reset with two default pairs; an empty one reports nothing.</summary>
    public void Clear()
    {
        if (_dictionary.Count == 0)
        {
            return;
        }

        _dictionary.Clear();
        OnCollectionChanged(NotifyCollectionChangedAction.Reset, default, default);
    }

    /// <summary>
    /// Adds every pair of <paramref name="items"/>, then reports Add once per pair in their order.
    /// If any key is already present (or occurs twice in <paramref name="items"/>), fails with an
    /// <see cref="ArgumentException"/> before anything is added.
    /// </summary>
    public void AddRange(IEnumerable<KeyValuePair<TKey, TValue>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        KeyValuePair<TKey, TValue>[] pairs = items.ToArray();
        if (pairs.Length == 0)
        {
            return;
        }

        // Check everything first so that a clash leaves the dictionary as it was.
        var seen = new HashSet<TKey>(_dictionary.Comparer);
        foreach (KeyValuePair<TKey, TValue> pair in pairs)
        {
            ArgumentNullException.ThrowIfNull(pair.Key, nameof(items));
            if (_dictionary.ContainsKey(pair.Key) || !seen.Add(pair.Key))
            {
                throw new ArgumentException(DuplicateKeyMessage);
            }
        }

        // Always into the same backing dictionary: it keeps its key comparer, and whoever holds it
        // (through RawValue or the conversion) keeps seeing the live contents.
        foreach (KeyValuePair<TKey, TValue> pair in pairs)
        {
            _dictionary.Add(pair.Key, pair.Value);
        }

        foreach (KeyValuePair<TKey, TValue> pair in pairs)
        {
            OnCollectionChanged(NotifyCollectionChangedAction.Add, pair, default);
        }
    }

    public bool TryGetValue(TKey key, out TValue value) => _dictionary.TryGetValue(key, out value!);

    public bool ContainsKey(TKey key) => _dictionary.ContainsKey(key);

    /// <summary>True when the key is present with an equal value.</summary>
    public bool Contains(KeyValuePair<TKey, TValue> item) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).Contains(item);

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => ((ICollection<KeyValuePair<TKey, TValue>>)_dictionary).CopyTo(array, arrayIndex);

    public Dictionary<TKey, TValue>.Enumerator GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator<KeyValuePair<TKey, TValue>> IEnumerable<KeyValuePair<TKey, TValue>>.GetEnumerator() => _dictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _dictionary.GetEnumerator();

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)_dictionary).GetEnumerator();

    void IDictionary.Add(object key, object? value) => Add((TKey)key, (TValue)value!);

    bool IDictionary.Contains(object key) => key is TKey typed && _dictionary.ContainsKey(typed);

    void IDictionary.Remove(object key) => Remove((TKey)key);

    void ICollection.CopyTo(Array array, int index) => ((ICollection)_dictionary).CopyTo(array, index);

    /// <summary>Appends a change listener (action, new pair, old pair); it is not called at once.</summary>
    public void AddListener(Action<NotifyCollectionChangedAction, KeyValuePair<TKey, TValue>, KeyValuePair<TKey, TValue>> changeCb)
        => ListenerArray.Add(ref _collectionChanged, changeCb);

    /// <summary>Removes the most recent registration of a change listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action<NotifyCollectionChangedAction, KeyValuePair<TKey, TValue>, KeyValuePair<TKey, TValue>> changeCb)
        => ListenerArray.RemoveLast(ref _collectionChanged, changeCb);

    /// <summary>Calls <paramref name="changeCb"/> with the backing dictionary at once, then appends it as a whole-dictionary listener.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes it.</returns>
    public UnRegister AddListener(Action<Dictionary<TKey, TValue>> changeCb)
    {
        ArgumentNullException.ThrowIfNull(changeCb);
        changeCb(_dictionary);
        return AddListenerWithoutCall(changeCb);
    }

    /// <summary>Appends a whole-dictionary listener without calling it.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes it.</returns>
    public UnRegister AddListenerWithoutCall(Action<Dictionary<TKey, TValue>> changeCb)
    {
        ListenerArray.Add(ref _dicChanged, changeCb);
        return new UnRegister(() => RemoveListener(changeCb));
    }

    /// <summary>Removes the most recent registration of a whole-dictionary listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action<Dictionary<TKey, TValue>> changeCb) => ListenerArray.RemoveLast(ref _dicChanged, changeCb);

    /// <summary>Drops every change and whole-dictionary listener.</summary>
    public void ClearListener()
    {
        ListenerArray.Clear(ref _collectionChanged);
        ListenerArray.Clear(ref _dicChanged);
    }

    /// <summary>Appends a whole-dictionary listener that receives the backing dictionary boxed; not called at once.</summary>
    public void AddRawListener(Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ListenerArray.Add(ref _dicChanged, dictionary => listener(dictionary));
    }

    /// <summary>The backing dictionary itself (shared, not copied).</summary>
    public object? RawValue => _dictionary;

    /// <summary>The run-time type of the backing dictionary.</summary>
    public Type RawType => _dictionary.GetType();

    /// <summary>
    /// Takes <paramref name="val"/>, which must be a <see cref="Dictionary{TKey, TValue}"/>, over as
    /// the backing dictionary without notifying. Another type is an
    /// <see cref="InvalidCastException"/>, null an <see cref="ArgumentNullException"/>.
    /// </summary>
    public void InitValueWithoutCb(object? val)
    {
        ArgumentNullException.ThrowIfNull(val);
        _dictionary = (Dictionary<TKey, TValue>)val;
    }

    /// <summary>Always fails with <see cref="NotSupportedException"/>: a dictionary has no single value to repeat.</summary>
    public void ForceTrigger() => throw new NotSupportedException("Dic not support force trigger");

    private void Insert(TKey key, TValue value, bool add)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_dictionary.TryGetValue(key, out TValue? old))
        {
            if (add)
            {
                throw new ArgumentException(DuplicateKeyMessage);
            }

            if (EqualityComparer<TValue>.Default.Equals(old, value))
            {
                return;
            }

            _dictionary[key] = value;
            OnCollectionChanged(NotifyCollectionChangedAction.Replace, new KeyValuePair<TKey, TValue>(key, value), new KeyValuePair<TKey, TValue>(key, old));
            return;
        }

        _dictionary.Add(key, value);
        OnCollectionChanged(NotifyCollectionChangedAction.Add, new KeyValuePair<TKey, TValue>(key, value), default);
    }

    private void OnCollectionChanged(NotifyCollectionChangedAction action, KeyValuePair<TKey, TValue> newItem, KeyValuePair<TKey, TValue> oldItem)
    {
        var changeListeners = ListenerArray.Snapshot(ref _collectionChanged);
        Action<Dictionary<TKey, TValue>>[] dictionaryListeners = ListenerArray.Snapshot(ref _dicChanged);
        for (int i = 0; i < changeListeners.Length; i++)
        {
            changeListeners[i](action, newItem, oldItem);
        }

        for (int i = 0; i < dictionaryListeners.Length; i++)
        {
            dictionaryListeners[i](_dictionary);
        }
    }
}
