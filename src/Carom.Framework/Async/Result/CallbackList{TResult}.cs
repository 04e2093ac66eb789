using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// The completion callback list of one result, the protocol every callback list follows.
/// Registration and raise exclude each other through this list's own lock and registration tests
/// <see cref="IAsyncResult.IsDone"/> inside it; the result is marked done before it raises, so
/// every callback runs exactly once. Callbacks are invoked after the lock is released, so a
/// callback may block on another thread that is itself registering on this result without a
/// deadlock. A callback registered once the result is done runs at once on the calling thread.
/// </summary>
internal abstract class CallbackList<TResult>
    where TResult : IAsyncResult
{
    private readonly object _lock = new();
    private Action<TResult>? _callback;

    protected CallbackList(TResult result)
    {
        Result = result;
    }

    protected TResult Result { get; }

    public void OnCallback(Action<TResult> callback)
    {
        if (callback is not null && !TryAdd(ref _callback, callback))
        {
            CallbackGuard.InvokeOne(callback, Result, this);
        }
    }

    public void RaiseOnCallback()
    {
        Action<TResult>? callbacks;
        lock (_lock)
        {
            callbacks = _callback;
            _callback = null;
            DropOnCompletion();
        }

        CallbackGuard.InvokeAll(callbacks, Result, this);
    }

    /// <summary>Adds <paramref name="callback"/> to <paramref name="list"/> unless the result is done; false when it is.</summary>
    protected bool TryAdd<T>(ref Action<T>? list, Action<T> callback)
    {
        lock (_lock)
        {
            if (Result.IsDone)
            {
                return false;
            }

            list += callback;
            return true;
        }
    }

    /// <summary>Reads <paramref name="list"/> under the lock.</summary>
    protected Action<T>? Read<T>(ref Action<T>? list)
    {
        lock (_lock)
        {
            return list;
        }
    }

    /// <summary>Drops other lists at completion; runs under the lock, with the completion list taken.</summary>
    protected virtual void DropOnCompletion()
    {
    }
}
