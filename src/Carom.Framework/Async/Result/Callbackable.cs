using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// The completion callback list of one result. Registration and raise exclude each other through
/// this list's own lock and registration tests <see cref="IAsyncResult.IsDone"/> inside it; the
/// result is marked done before it raises, so every callback runs exactly once. Callbacks are
/// invoked after the lock is released, so a callback may block on another thread that is itself
/// registering on this result without a deadlock.
/// </summary>
internal sealed class Callbackable : ICallbackable
{
    private readonly IAsyncResult _result;
    private readonly object _lock = new();
    private Action<IAsyncResult>? _callback;

    public Callbackable(IAsyncResult result)
    {
        _result = result;
    }

    public void OnCallback(Action<IAsyncResult> callback)
    {
        if (callback is null)
        {
            return;
        }

        lock (_lock)
        {
            if (!_result.IsDone)
            {
                _callback += callback;
                return;
            }
        }

        CallbackGuard.InvokeOne(callback, _result, this);
    }

    public void RaiseOnCallback()
    {
        Action<IAsyncResult>? callbacks;
        lock (_lock)
        {
            callbacks = _callback;
            _callback = null;
        }

        CallbackGuard.InvokeAll(callbacks, _result, this);
    }
}
