/*
 * Runs work that reports progress and produces a typed value by joining three objects over one
 * shared result. The ProgressResult is the promise handed to the work, the TaskLifecycle queues
 * that work and runs the callbacks around it, and the ProgressTaskCore drives the progress
 * callbacks. Start goes to the lifecycle, while value, failure and cancellation go straight to the
 * result.
 */
using System;
using System.Collections;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>A progress task with a typed value; post callbacks receive it.</summary>
public class ProgressTask<TProgress, TResult> : IProgressTask<TProgress, TResult>
{
    private readonly ProgressResult<TProgress, TResult> _result;
    private readonly TaskLifecycle _lifecycle;
    private readonly ProgressTaskCore<TProgress> _progress;

    public ProgressTask(Action<IProgressPromise<TProgress, TResult>> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Main-thread work is not made cancelable even on request: cancelable true with
        // runOnMainThread true passes false here.
        _result = new ProgressResult<TProgress, TResult>(cancelable && !runOnMainThread);
        // Once the body returns, WaitForResult holds the worker until the promise is completed, so
        // the body may complete it later from elsewhere; post and finish callbacks wait for that.
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.Work(() => task(_result), runOnMainThread, () => _result.Synchronized().WaitForResult()));
        _progress = new ProgressTaskCore<TProgress>(_result, _lifecycle);
    }

    public ProgressTask(Func<IProgressPromise<TProgress, TResult>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TProgress, TResult>(cancelable);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.RoutineWork(() => task(_result), _result, () => _result.Synchronized().WaitForResult()));
        _progress = new ProgressTaskCore<TProgress>(_result, _lifecycle);
    }

    public TProgress Progress => _result.Progress;

    public TResult Result => _result.Result;

    public Exception? Exception => _result.Exception;

    /// <summary>
    /// Stays false while callbacks run, even with the result complete, because the lifecycle clears
    /// its running flag after the finish callbacks.
    /// </summary>
    public bool IsDone => _lifecycle.IsDone;

    public bool IsCancelled => _result.IsCancelled;

    object? IAsyncResult.Result => ((IAsyncResult)_result).Result;

    public bool Cancel() => _result.Cancel();

    public IProgressCallbackable<TProgress, TResult> Callbackable() => _result.Callbackable();

    public ISynchronizable<TResult> Synchronized() => _result.Synchronized();

    public object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    public IProgressTask<TProgress, TResult> OnProgressUpdate(Action<TProgress> callback, bool runOnMainThread = true)
    {
        _progress.Add(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress, TResult> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddPre(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress, TResult> OnPostExecute(Action<TResult> callback, bool runOnMainThread = true)
    {
        // Checked here because the lambda below is never null: a null callback would otherwise
        // surface only as a logged warning when invoked.
        ArgumentNullException.ThrowIfNull(callback);
        _lifecycle.AddPost(() => callback(_result.Result), runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress, TResult> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        _lifecycle.AddError(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress, TResult> OnFinish(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddFinish(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress, TResult> Start(int delay)
    {
        // Zero or less starts on the calling thread. With Start(500) followed by Start(), the
        // delayed attempt wakes after 500 ms, finds the task running or done, and does nothing.
        _lifecycle.Start(delay, _lifecycle.Start);
        return this;
    }

    public IProgressTask<TProgress, TResult> Start()
    {
        _lifecycle.Start();
        return this;
    }

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();

    ICallbackable<TResult> IAsyncResult<TResult>.Callbackable() => ((IAsyncResult<TResult>)_result).Callbackable();

    IProgressCallbackable<TProgress> IProgressResult<TProgress>.Callbackable() => ((IProgressResult<TProgress>)_result).Callbackable();

    ISynchronizable IAsyncResult.Synchronized() => ((IAsyncResult)_result).Synchronized();
}
