using System;
using System.Collections.Generic;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// Keeps released objects on a stack and hands the most recently released out first; makes new
/// ones with the factory only when none is free. Single-threaded (main thread), no locks, and no
/// check against releasing an object twice.
/// </summary>
public class Pool<T> : IPool<T>
{
    /// <summary>
    /// Stores the factory and the optional hooks, then makes <paramref name="initCount"/> objects
    /// and frees each one (so <paramref name="onFree"/> runs for every one of them).
    /// </summary>
    public Pool(Func<T> factory, int initCount = 0, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null)
        : this(factory, initCount, onAlloc, onFree, onDispose, prefill: true)
    {
    }

    /// <summary>
    /// For derived pools whose <see cref="Free"/> needs their own state: with
    /// <paramref name="prefill"/> false nothing is made yet, and the derived constructor calls
    /// <see cref="Prefill"/> once its state is set.
    /// </summary>
    protected Pool(Func<T> factory, int initCount, Action<T>? onAlloc, Action<T>? onFree, Action<T>? onDispose, bool prefill)
    {
        ArgumentNullException.ThrowIfNull(factory);
        ArgumentOutOfRangeException.ThrowIfNegative(initCount);
        Factory = factory;
        InitCount = initCount;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
        if (prefill)
        {
            Prefill();
        }
    }

    /// <summary>Makes a new object when none is free.</summary>
    protected Func<T> Factory { get; }

    /// <summary>The free objects; the top is handed out next.</summary>
    protected Stack<T> CacheStack { get; } = new();

    /// <summary>Runs on every object <see cref="Allocate"/> hands out.</summary>
    protected Action<T>? OnAlloc { get; }

    /// <summary>Runs on every object <see cref="Free"/> takes back, before it is stored.</summary>
    protected Action<T>? OnFree { get; }

    /// <summary>Runs on every free object when the pool is disposed.</summary>
    protected Action<T>? OnDispose { get; }

    /// <summary>How many objects the pool made and freed at creation.</summary>
    protected int InitCount { get; }

    /// <summary>The number of free objects.</summary>
    public int FreeCount => CacheStack.Count;

    /// <summary>Calls <see cref="OnFree"/> on <paramref name="obj"/>, then stores it as free.</summary>
    public virtual void Free(T obj)
    {
        OnFree?.Invoke(obj);
        CacheStack.Push(obj);
    }

    /// <summary>Pops a free object or makes one, then calls <see cref="OnAlloc"/> on it.</summary>
    public virtual T Allocate()
    {
        T obj = CacheStack.Count > 0 ? CacheStack.Pop() : Factory();
        OnAlloc?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Calls <see cref="OnDispose"/> on every free object and forgets them. Objects handed out
    /// are not touched; freeing them later stores them again.
    /// </summary>
    public virtual void Dispose()
    {
        FreeObjects.DisposeAll(CacheStack, DisposeFree);
        GC.SuppressFinalize(this);
    }

    /// <summary>What disposing the pool does to one free object: calls <see cref="OnDispose"/>.</summary>
    protected virtual void DisposeFree(T obj) => OnDispose?.Invoke(obj);

    /// <summary>Makes <see cref="InitCount"/> objects and frees each one.</summary>
    protected void Prefill()
    {
        for (int i = 0; i < InitCount; i++)
        {
            Free(Factory());
        }
    }
}
