using System;

namespace Carom.Framework.Async.Result;

/// <summary>The typed completion callback list; the same protocol as <see cref="Callbackable"/>.</summary>
internal sealed class Callbackable<TResult> : ICallbackable<TResult>
{
    private readonly IAsyncResult<TResult> _result;
    private readonly object _lock = new();
    private Action<IAsyncResult<TResult>>? _callback;

    public Callbackable(IAsyncResult<TResult> result)
    {
        _result = result;
    }

    public void OnCallback(Action<IAsyncResult<TResult>> callback)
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
        Action<IAsyncResult<TResult>>? callbacks;
        lock (_lock)
        {
            callbacks = _callback;
            _callback = null;
        }

        CallbackGuard.InvokeAll(callbacks, _result, this);
    }
}
