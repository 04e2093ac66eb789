using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// Completion and progress callbacks of a progress result. Completion drops every progress
/// registration, so progress callbacks never fire after it; a progress callback registered after
/// completion runs once with the final progress.
/// </summary>
internal abstract class ProgressCallbackList<TResult, TProgress> : CallbackList<TResult>
    where TResult : IProgressResult<TProgress>
{
    private Action<TProgress>? _progressCallback;

    protected ProgressCallbackList(TResult result)
        : base(result)
    {
    }

    public void OnProgressCallback(Action<TProgress> callback)
    {
        if (callback is not null && !TryAdd(ref _progressCallback, callback))
        {
            CallbackGuard.InvokeOne(callback, Result.Progress, this);
        }
    }

    public void RaiseOnProgressCallback(TProgress progress) => CallbackGuard.InvokeAll(Read(ref _progressCallback), progress, this);

    protected override void DropOnCompletion() => _progressCallback = null;
}
