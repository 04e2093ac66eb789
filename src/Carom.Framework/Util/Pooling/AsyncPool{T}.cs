using System;
using System.Collections.Generic;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// A pool whose objects are made asynchronously (loading an asset, say): <see cref="Allocate"/>
/// answers at once with a completed result when an object is free, otherwise with the factory's
/// result. Main thread only, no locks.
/// </summary>
public class AsyncPool<T> : IAsyncPool<T>
{
    public AsyncPool(Func<AsyncResult<T>> factory, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null)
    {
        ArgumentNullException.ThrowIfNull(factory);
        Factory = factory;
        OnAlloc = onAlloc;
        OnFree = onFree;
        OnDispose = onDispose;
    }

    protected Func<AsyncResult<T>> Factory { get; }

    protected Stack<T> CacheStack { get; } = new();

    protected Action<T>? OnAlloc { get; }

    protected Action<T>? OnFree { get; }

    protected Action<T>? OnDispose { get; }

    public int FreeCount => CacheStack.Count;

    /// <summary>Calls <see cref="OnFree"/>, then stores the object as free.</summary>
    public virtual void Free(T obj)
    {
        OnFree?.Invoke(obj);
        CacheStack.Push(obj);
    }

    /// <summary>
    /// A new cancelable result completed with a free object, or the factory's result; either
    /// way <see cref="OnAlloc"/> runs with the value when the result completes (at once for a
    /// free object).
    /// </summary>
    public virtual AsyncResult<T> Allocate()
    {
        AsyncResult<T> result;
        if (CacheStack.Count > 0)
        {
            result = new AsyncResult<T>(cancelable: true);
            result.SetResult(CacheStack.Pop());
        }
        else
        {
            result = Factory();
        }

        if (OnAlloc is { } onAlloc)
        {
            result.Callbackable().OnCallback(r => onAlloc(r.Result));
        }

        return result;
    }

    /// <summary>Calls <see cref="OnDispose"/> on every free object and forgets them.</summary>
    public virtual void Dispose()
    {
        FreeObjects.DisposeAll(CacheStack, DisposeFree);
        GC.SuppressFinalize(this);
    }

    /// <summary>What disposing the pool does to one free object: calls <see cref="OnDispose"/>.</summary>
    protected virtual void DisposeFree(T obj) => OnDispose?.Invoke(obj);
}
