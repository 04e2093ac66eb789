using System;
using System.Collections.Generic;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// A pool with one stack of free objects per key; an object is made with the factory for its key
/// when that key has none free. Single-threaded (main thread), no locks.
/// </summary>
public class PoolWithKey<TKey, T> : IPoolWithKey<TKey, T>
    where TKey : notnull
{
    /// <summary>Stores the factory and the optional hooks; nothing is made until asked for.</summary>
    public PoolWithKey(Func<TKey, T> factory, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factory = factory;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
    }

    /// <summary>Makes a new object for a key that has none free.</summary>
    protected Func<TKey, T> Factory { get; }

    /// <summary>The free objects of every key.</summary>
    protected Dictionary<TKey, Stack<T>> CacheStack { get; } = [];

    /// <summary>Runs on every object <see cref="Allocate"/> hands out.</summary>
    protected Action<T>? OnAlloc { get; }

    /// <summary>Runs on every object <see cref="Free"/> takes back, before it is stored.</summary>
    protected Action<T>? OnFree { get; }

    /// <summary>Runs on every free object when the pool is disposed.</summary>
    protected Action<T>? OnDispose { get; }

    /// <summary>The number of free objects under <paramref name="key"/>.</summary>
    public int FreeCount(TKey key) => CacheStack.TryGetValue(key, out Stack<T>? stack) ? stack.Count : 0;

    /// <summary>
    /// Calls <see cref="OnDispose"/> on every free object of every key and forgets them and the
    /// keys. Objects handed out are not touched.
    /// </summary>
    public virtual void Dispose()
    {
        FreeObjects.DisposeAll(CacheStack, DisposeFree);
        GC.SuppressFinalize(this);
    }

    /// <summary>What disposing the pool does to one free object: calls <see cref="OnDispose"/>.</summary>
    protected virtual void DisposeFree(T obj) => OnDispose?.Invoke(obj);

    /// <summary>Pops a free object of <paramref name="key"/> or makes one for it, then calls <see cref="OnAlloc"/>.</summary>
    public virtual T Allocate(TKey key)
    {
        T obj;
        if (!CacheStack.TryGetValue(key, out Stack<T>? stack))
        {
            CacheStack.Add(key, new Stack<T>());
            obj = Factory(key);
        }
        else
        {
            obj = stack.Count > 0 ? stack.Pop() : Factory(key);
        }

        OnAlloc?.Invoke(obj);
        return obj;
    }

    /// <summary>
    /// Calls <see cref="OnFree"/> on <paramref name="obj"/>, then stores it under
    /// <paramref name="key"/>. A key never allocated before gets its stack here rather than
    /// failing after the hook has already run.
    /// </summary>
    public virtual void Free(TKey key, T obj)
    {
        OnFree?.Invoke(obj);
        if (!CacheStack.TryGetValue(key, out Stack<T>? stack))
        {
            stack = new Stack<T>();
            CacheStack.Add(key, stack);
        }

        stack.Push(obj);
    }
}
