using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;

namespace Carom.Framework.Observable;

/// <summary>
/// A list that reports every change: first to the change listeners with (kind, item, index), then
/// to the whole-list listeners with the backing list. Additions and replacements are reported
/// after the change; removals and clearing before it, while the item is still in the list.
/// Changes and their notifications are serialised by a per-list re-entrant lock, so a listener
/// may change the list again (that change notifies at once, nested). Reads take no lock.
/// Listeners are not guarded: a failing listener ends the notification and its error reaches the
/// caller.
/// </summary>
public class ObservableList<T> : IList<T>, IReadOnlyList<T>, IObservable
{
    private readonly Lock _locker = new();
    private List<T> _items;

    // Counts changes made through this list, so a removal can tell whether a listener changed the
    // list from inside the removal report.
    private int _version;
    private Action<NotifyCollectionChangedAction, T, int>[] _collectionChanged = [];
    private Action<List<T>>[] _listUpdateChanged = [];

    /// <summary>Creates an empty list.</summary>
    public ObservableList()
    {
        _items = [];
    }

    /// <summary>Creates an empty list with room for <paramref name="capacity"/> items.</summary>
    public ObservableList(int capacity)
    {
        _items = new List<T>(capacity);
    }

    /// <summary>Creates a list holding a copy of <paramref name="collection"/>.</summary>
    public ObservableList(IEnumerable<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        _items = [.. collection];
    }

    /// <summary>Creates a list holding a copy of <paramref name="list"/>; null is an <see cref="ArgumentNullException"/>.</summary>
    public ObservableList(List<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        _items = [.. list];
    }

    /// <summary>The number of items.</summary>
    public int Count => _items.Count;

    /// <summary>Changes whenever the contents change through this list (not through the backing list handed out).</summary>
    public int Version => _version;

    /// <summary>Always false.</summary>
    public bool IsReadOnly => false;

    /// <summary>
    /// The item at <paramref name="index"/>. Setting it replaces the item and reports
    /// <see cref="NotifyCollectionChangedAction.Replace"/> with the new item. An index outside the
    /// list is an <see cref="ArgumentOutOfRangeException"/>, with nothing notified or changed.
    /// </summary>
    public T this[int index]
    {
        get => _items[index];
        set => SetItem(index, value);
    }

    /// <summary>The backing list itself, not a copy; changes made through it are not reported.</summary>
    public static implicit operator List<T>(ObservableList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        return list._items;
    }

    /// <summary>Appends <paramref name="item"/>, then reports (Add, item, new Count - 1).</summary>
    public void Add(T item)
    {
        lock (_locker)
        {
            _items.Add(item);
            _version++;
            OnCollectionChanged(NotifyCollectionChangedAction.Add, item, _items.Count - 1);
        }
    }

    /// <summary>Inserts <paramref name="item"/> at <paramref name="index"/>, then reports (Add, item, index).</summary>
    public void Insert(int index, T item)
    {
        lock (_locker)
        {
            _items.Insert(index, item);
            _version++;
            OnCollectionChanged(NotifyCollectionChangedAction.Add, item, index);
        }
    }

    /// <summary>Replaces the item at <paramref name="index"/>, then reports (Replace, item, index).</summary>
    public void SetItem(int index, T item)
    {
        lock (_locker)
        {
            _items[index] = item;
            _version++;
            OnCollectionChanged(NotifyCollectionChangedAction.Replace, item, index);
        }
    }

    /// <summary>
    /// Reports (Remove, item at index, index) while the item is still in the list, then removes
    /// it. If a listener fails, the item stays.
    /// </summary>
    public void RemoveAt(int index)
    {
        lock (_locker)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(index);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _items.Count);
            T item = _items[index];
            int version = _version;
            OnCollectionChanged(NotifyCollectionChangedAction.Remove, item, index);
            RemoveReported(item, index, version);
        }
    }

    /// <summary>
    /// Removes the first occurrence of <paramref name="item"/> as <see cref="RemoveAt"/> does and
    /// returns true; an absent item returns false with nothing notified.
    /// </summary>
    public bool Remove(T item)
    {
        lock (_locker)
        {
            int index = _items.IndexOf(item);
            if (index < 0)
            {
                return false;
            }

            RemoveAt(index);
            return true;
        }
    }

    /// <summary>
    /// Reports (Reset, default, Count before clearing) while the list still holds its items, then
    /// empties it; an empty list reports too. If a listener fails, the list stays full.
    /// </summary>
    public void Clear()
    {
        lock (_locker)
        {
            OnCollectionChanged(NotifyCollectionChangedAction.Reset, default!, _items.Count);
            _items.Clear();
            _version++;
        }
    }

    /// <summary>
    /// Replaces the whole contents with <paramref name="items"/> as one change: whole-list
    /// listeners are told once, with the new contents. Change listeners, which follow the list item
    /// by item, get (Reset, default, Count before) while the old items are still in the list, as
    /// with <see cref="Clear"/>, and then one Add per new item, so what they mirror stays true.
    /// </summary>
    public void ReplaceAll(ReadOnlySpan<T> items)
    {
        lock (_locker)
        {
            Action<NotifyCollectionChangedAction, T, int>[] changeListeners = ListenerArray.Snapshot(ref _collectionChanged);
            for (int i = 0; i < changeListeners.Length; i++)
            {
                changeListeners[i](NotifyCollectionChangedAction.Reset, default!, _items.Count);
            }

            _items.Clear();
            _items.AddRange(items);
            _version++;
            if (changeListeners.Length > 0)
            {
                for (int index = 0; index < _items.Count; index++)
                {
                    for (int i = 0; i < changeListeners.Length; i++)
                    {
                        changeListeners[i](NotifyCollectionChangedAction.Add, _items[index], index);
                    }
                }
            }

            Action<List<T>>[] listListeners = ListenerArray.Snapshot(ref _listUpdateChanged);
            for (int i = 0; i < listListeners.Length; i++)
            {
                listListeners[i](_items);
            }
        }
    }

    public bool Contains(T item) => _items.Contains(item);

    /// <summary>The index of the first occurrence of <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item) => _items.IndexOf(item);

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>Enumerates in index order; changing the list meanwhile makes the enumerator fail.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();

    /// <summary>Appends a change listener (kind, item, index). It is not called at once.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes it.</returns>
    public UnRegister AddListener(Action<NotifyCollectionChangedAction, T, int> listener)
    {
        ListenerArray.Add(ref _collectionChanged, listener);
        return new UnRegister(() => RemoveListener(listener));
    }

    /// <summary>Removes the most recent registration of a change listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action<NotifyCollectionChangedAction, T, int> listener) => ListenerArray.RemoveLast(ref _collectionChanged, listener);

    /// <summary>Calls <paramref name="listener"/> with the backing list at once, then appends it as a whole-list listener.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes it.</returns>
    public UnRegister AddListener(Action<List<T>> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listener(_items);
        return AddListenerWithoutCall(listener);
    }

    /// <summary>Appends a whole-list listener without calling it.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes it.</returns>
    public UnRegister AddListenerWithoutCall(Action<List<T>> listener)
    {
        ListenerArray.Add(ref _listUpdateChanged, listener);
        return new UnRegister(() => RemoveListener(listener));
    }

    /// <summary>Removes the most recent registration of a whole-list listener; an unknown one is ignored.</summary>
    public void RemoveListener(Action<List<T>> listener) => ListenerArray.RemoveLast(ref _listUpdateChanged, listener);

    /// <summary>Drops every change and whole-list listener.</summary>
    public void ClearListener()
    {
        ListenerArray.Clear(ref _collectionChanged);
        ListenerArray.Clear(ref _listUpdateChanged);
    }

    /// <summary>Appends a whole-list listener that receives the backing list boxed; not called at once.</summary>
    public void AddRawListener(Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ListenerArray.Add(ref _listUpdateChanged, items => listener(items));
    }

    /// <summary>The backing list itself (shared, not copied).</summary>
    public object? RawValue => _items;

    /// <summary>The run-time type of the backing list.</summary>
    public Type RawType => _items.GetType();

    /// <summary>
    /// Takes <paramref name="val"/>, which must be a <see cref="List{T}"/>, over as the backing
    /// list (not copied) without notifying. Another type is an <see cref="InvalidCastException"/>,
    /// null an <see cref="ArgumentNullException"/>; either leaves the list unchanged.
    /// </summary>
    public void InitValueWithoutCb(object? val)
    {
        ArgumentNullException.ThrowIfNull(val);
        var items = (List<T>)val;
        lock (_locker)
        {
            _items = items;
            _version++;
        }
    }

    /// <summary>Always fails with <see cref="NotSupportedException"/>: a list has no single value to repeat.</summary>
    public void ForceTrigger() => throw new NotSupportedException("List not support force trigger");

    private void OnCollectionChanged(NotifyCollectionChangedAction type, T item, int index)
    {
        Action<NotifyCollectionChangedAction, T, int>[] changeListeners = ListenerArray.Snapshot(ref _collectionChanged);
        Action<List<T>>[] listListeners = ListenerArray.Snapshot(ref _listUpdateChanged);
        for (int i = 0; i < changeListeners.Length; i++)
        {
            changeListeners[i](type, item, index);
        }

        for (int i = 0; i < listListeners.Length; i++)
        {
            listListeners[i](_items);
        }
    }

    private void RemoveReported(T item, int index, int version)
    {
        if (version == _version)
        {
            _items.RemoveAt(index);
            _version++;
            return;
        }

        // A listener changed the list from inside the removal report (the lock is re-entrant).
        // Remove the item that was reported, not whatever now sits at its old index; when no
        // equal item is left, nothing is removed.
        int current = index < _items.Count && EqualityComparer<T>.Default.Equals(_items[index], item) ? index : _items.IndexOf(item);
        if (current >= 0)
        {
            _items.RemoveAt(current);
            _version++;
        }
    }
}
