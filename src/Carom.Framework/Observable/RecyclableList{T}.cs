using System;
using System.Collections.Generic;
using System.Threading;
using Carom.Framework.Util.Pooling;

namespace Carom.Framework.Observable;

/// <summary>
/// A temporary list that goes back to the pool of its element type it came from when disposed, so
/// that short-lived lists are reused instead of allocated. Each engine runtime has its own pools. Take one with <see cref="Create"/>,
/// dispose it when done and do not touch it afterwards.
/// </summary>
public sealed class RecyclableList<T> : List<T>, IDisposable
{
    // Guards against a second Dispose handing the same list out twice.
    private bool _inPool;

    // The shelf the list came from and goes back to, whichever runtime is current by then.
    private Shelf? _shelf;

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
        // The pool itself is single-threaded; the lock keeps it sound even if two threads reach
        // it. Callers are expected on the main thread, where it is never contended.
        Shelf shelf = Carom.Engine.Loop.EngineRuntime.Services.Get<Shelf>();
        lock (shelf.Gate)
        {
            if (shelf.Pool is null)
            {
                ArgumentOutOfRangeException.ThrowIfNegative(count);
                shelf.Pool = new Pool<RecyclableList<T>>(
                    () => new RecyclableList<T>(count) { _shelf = shelf },
                    initCount: 1,
                    onAlloc: list => list._inPool = false,
                    onFree: list => list._inPool = true);
            }

            return shelf.Pool.Allocate();
        }
    }

    /// <summary>Empties the list and gives it back to the free list. Disposing it again does nothing.</summary>
    public void Dispose()
    {
        Shelf shelf = _shelf!;
        lock (shelf.Gate)
        {
            if (_inPool)
            {
                return;
            }

            Clear();
            shelf.Pool!.Free(this);
        }
    }

    // The pool of one engine runtime for this element type.
    private sealed class Shelf
    {
        public readonly Lock Gate = new();

        public Pool<RecyclableList<T>>? Pool;
    }
}
