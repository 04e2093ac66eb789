using System;
using System.Collections.Generic;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Pending timer tasks ordered by the time they are due, earliest first (so by the time left
/// until due); tasks due at the same time keep the order they were added in. Not thread-safe:
/// owners lock around it.
/// </summary>
internal sealed class DelayTaskQueue<T>
    where T : class
{
    private readonly List<T> _items = new();
    private readonly Func<T, long> _dueTicks;

    public DelayTaskQueue(Func<T, long> dueTicks)
    {
        _dueTicks = dueTicks;
    }

    public int Count => _items.Count;

    public T First => _items[0];

    public void Add(T task)
    {
        long due = _dueTicks(task);
        int index = _items.Count;
        while (index > 0 && _dueTicks(_items[index - 1]) > due)
        {
            index--;
        }

        _items.Insert(index, task);
    }

    public bool Remove(T task) => _items.Remove(task);

    public T RemoveFirst()
    {
        T first = _items[0];
        _items.RemoveAt(0);
        return first;
    }

    public List<T> Snapshot() => new(_items);

    public void Clear() => _items.Clear();
}
