using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// Completion and progress callbacks of a progress result. Completion drops every progress
/// registration, so progress callbacks never fire after it; a progress callback registered after
/// completion runs once with the final progress.
/// </summary>
internal sealed class ProgressCallbackable<TProgress> : IProgressCallbackable<TProgress>
{
    private readonly IProgressResult<TProgress> _result;
    private readonly object _lock = new();
    private Action<IProgressResult<TProgress>>? _callback;
    private Action<TProgress>? _progressCallback;

    public ProgressCallbackable(IProgressResult<TProgress> result)
    {
        _result = result;
    }

    public void OnCallback(Action<IProgressResult<TProgress>> callback)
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
        Action<IProgressResult<TProgress>>? callbacks;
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
