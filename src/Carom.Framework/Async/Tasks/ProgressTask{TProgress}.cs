/*
 * Runs work that reports progress but has no typed value, either as a plain delegate or as a frame
 * routine. Both constructors wrap the delegate into one work action for the TaskLifecycle, which
 * runs it on a worker and then calls error or post callbacks, followed by finish callbacks. The
 * ProgressTaskCore hooks into the same lifecycle, so it is built last.
 */
using System;
using System.Collections;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>An <see cref="AsyncTask"/> whose work reports progress through its promise.</summary>
public class ProgressTask<TProgress> : IProgressTask<TProgress>
{
    private readonly ProgressResult<TProgress> _result;
    private readonly TaskLifecycle _lifecycle;
    private readonly ProgressTaskCore<TProgress> _progress;

    public ProgressTask(Action<IProgressPromise<TProgress>> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TProgress>(cancelable && !runOnMainThread);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.Work(() => task(_result), runOnMainThread, () => _result.Synchronized().WaitForResult()));
        _progress = new ProgressTaskCore<TProgress>(_result, _lifecycle);
    }

    public ProgressTask(Func<IProgressPromise<TProgress>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new ProgressResult<TProgress>(cancelable);
        // The worker calls the delegate to obtain the enumerator, the executors step it as a frame
        // routine, and the worker blocks until the promise is complete.
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.RoutineWork(() => task(_result), _result, () => _result.Synchronized().WaitForResult()));
        _progress = new ProgressTaskCore<TProgress>(_result, _lifecycle);
    }

    public TProgress Progress => _result.Progress;

    public object? Result => _result.Result;

    public Exception? Exception => _result.Exception;

    public bool IsDone => _lifecycle.IsDone;

    public bool IsCancelled => _result.IsCancelled;

    public bool Cancel() => _result.Cancel();

    public IProgressCallbackable<TProgress> Callbackable() => _result.Callbackable();

    public ISynchronizable Synchronized() => _result.Synchronized();

    /// <summary>
    /// Waits on the task's own IsDone, so it also covers the callbacks, not just completion of the
    /// result.
    /// </summary>
    public object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    public IProgressTask<TProgress> OnProgressUpdate(Action<TProgress> callback, bool runOnMainThread = true)
    {
        // Register at least one main-thread callback before Start: the per-frame routine is
        // launched only if one exists then. Callbacks added while it runs are picked up on the
        // next frame.
        _progress.Add(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        // Main-thread pre callbacks are read inside Start, which waits for them before queuing the
        // work; one added after that is not called.
        _lifecycle.AddPre(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress> OnPostExecute(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddPost(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        _lifecycle.AddError(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress> OnFinish(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddFinish(callback, runOnMainThread);
        return this;
    }

    public IProgressTask<TProgress> Start(int delay)
    {
        _lifecycle.Start(delay, _lifecycle.Start);
        return this;
    }

    public IProgressTask<TProgress> Start()
    {
        _lifecycle.Start();
        return this;
    }

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();
}
