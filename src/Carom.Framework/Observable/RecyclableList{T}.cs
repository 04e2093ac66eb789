using System;
using System.Collections.Generic;
using System.Threading;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Observable;

/// <summary>
/// A temporary list that goes back to a process-wide pool of its element type when disposed, so
/// that short-lived lists are reused instead of allocated. Take one with <see cref="Create"/>,
/// dispose it when done and do not touch it afterwards.
/// </summary>
public sealed class RecyclableList<T> : List<T>, IDisposable
{
    private static readonly Lock PoolLock = new();
    private static Pool<RecyclableList<T>>? pool;

    // Guards against a second Dispose handing the same list out twice.
    private bool _inPool;

    private RecyclableList(int capacity)
        : base(capacity)
    {
    }

    /// <summary>
    /// Hands out a pooled list, or a new one when none is free. The first call for an element
    /// type creates the pool with one list in it; every new list gets the capacity of that first
    /// call, later <paramref name="count"/> arguments are not used.
    /// </summary>
    public static RecyclableList<T> Create(int count)
    {
        // The pool itself is single-threaded; the lock keeps this process-wide one sound even if
        // two threads reach it. Callers are expected on the main thread, where it is never contended.
        lock (PoolLock)
        {
            if (pool is null)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(count);
                pool = new Pool<RecyclableList<T>>(
                    () => new RecyclableList<T>(count),
                    initCount: 1,
                    onAlloc: list => list._inPool = false,
                    onFree: list => list._inPool = true);
            }

            return pool.Allocate();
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
            pool!.Free(this);
        }
    }
}
