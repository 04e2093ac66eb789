using System;
using System.Collections.Generic;
using System.Threading;

namespace Carom.Framework.Observable;

/// <summary>
/// A temporary list that goes back to a process-wide free list of its element type when
/// disposed, so that short-lived lists are reused instead of allocated. Take one with
/// <see cref="Create"/>, dispose it when done and do not touch it afterwards.
/// </summary>
public sealed class RecyclableList<T> : List<T>, IDisposable
{
    private static readonly Lock PoolLock = new();
    private static Stack<RecyclableList<T>>? pool;
    private static int firstCapacity;

    // Guards against a second Dispose handing the same list out twice.
    private bool _inPool;

    private RecyclableList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>
    /// Hands out a pooled list, or a new one when none is free. The first call for an element
    /// type creates the free list with one list in it; every new list gets the capacity of that
    /// first call, later <paramref name="count"/> arguments are not used.
    /// </summary>
    public static RecyclableList<T> Create(int count)
    {
        // A lock keeps the process-wide free list sound even if two threads reach it; callers
        // are expected on the main thread, where it is never contended.
        lock (PoolLock)
        {
            if (pool is null)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(count);
                firstCapacity = count;
                pool = new Stack<RecyclableList<T>>();
                pool.Push(new RecyclableList<T>(firstCapacity) { _inPool = true });
            }

            RecyclableList<T> list = pool.Count > 0 ? pool.Pop() : new RecyclableList<T>(firstCapacity);
            list._inPool = false;
            return list;
        }
    }

    /// <summary>Empties the list and gives it back to the free list. Disposing it again does nothing.</summary>
    public void Dispose()
    {
        lock (PoolLock)
        {
            if (_inPool)
            {
                return;
            }

            Clear();
            _inPool = true;
            pool!.Push(this);
        }
    }
}
