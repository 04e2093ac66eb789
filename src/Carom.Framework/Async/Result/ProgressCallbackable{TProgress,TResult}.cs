using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// Completion and progress callbacks of a typed progress result; the same protocol as
/// <see cref="ProgressCallbackable{TProgress}"/>.
/// </summary>
internal sealed class ProgressCallbackable<TProgress, TResult> : IProgressCallbackable<TProgress, TResult>
{
    private readonly IProgressResult<TProgress, TResult> _result;
    private readonly object _lock = new();
    private Action<IProgressResult<TProgress, TResult>>? _callback;
    private Action<TProgress>? _progressCallback;

    public ProgressCallbackable(IProgressResult<TProgress, TResult> result)
    {
        _result = result;
    }

    public void OnCallback(Action<IProgressResult<TProgress, TResult>> callback)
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

    public void OnProgressCallback(Action<TProgress> callback)
    {
        if (callback is null)
        {
            return;
        }

        lock (_lock)
        {
            if (!_result.IsDone)
            {
                _progressCallback += callback;
                return;
            }
        }

        CallbackGuard.InvokeOne(callback, _result.Progress, this);
    }

    public void RaiseOnCallback()
    {
        Action<IProgressResult<TProgress, TResult>>? callbacks;
        lock (_lock)
        {
            callbacks = _callback;
            _callback = null;
            _progressCallback = null;
        }

        CallbackGuard.InvokeAll(callbacks, _result, this);
    }

    public void RaiseOnProgressCallback(TProgress progress)
    {
        Action<TProgress>? callbacks;
        lock (_lock)
        {
            callbacks = _progressCallback;
        }

        CallbackGuard.InvokeAll(callbacks, progress, this);
    }
}
