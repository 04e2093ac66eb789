using System;
using System.Collections;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// A task whose work runs on the thread pool (or, when asked, on the main thread or as a frame
/// routine, with a pool thread waiting for it). It goes idle, running, finishing (result done,
/// callbacks still running) and done; <see cref="IsDone"/> is true only in the last state, and a
/// done task cannot be started again.
/// </summary>
public class AsyncTask : IAsyncTask
{
    private readonly AsyncResult _result;
    private readonly TaskLifecycle _lifecycle;

    /// <summary>A task running <paramref name="task"/> on a worker, or on the main thread with the worker waiting.</summary>
    public AsyncTask(Action task, bool runOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(true);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.Work(task, runOnMainThread, () => _result.SetResult(null)));
    }

    /// <summary>A task whose work completes the promise it is given; the worker waits for that completion.</summary>
    public AsyncTask(Action<IPromise> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(cancelable && !runOnMainThread);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.Work(() => task(_result), runOnMainThread, () => _result.Synchronized().WaitForResult()));
    }

    /// <summary>A task whose work is a frame routine bound to its result; the worker waits for the routine.</summary>
    public AsyncTask(IEnumerator task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult(cancelable);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.RoutineWork(() => task, _result, () => _result.Synchronized().WaitForResult()));
    }

    public object? Result => _result.Result;

    public Exception? Exception => _result.Exception;

    public bool IsDone => _lifecycle.IsDone;

    public bool IsCancelled => _result.IsCancelled;

    public bool Cancel() => _result.Cancel();

    public ICallbackable Callbackable() => _result.Callbackable();

    public ISynchronizable Synchronized() => _result.Synchronized();

    public object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    public IAsyncTask OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddPre(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask OnPostExecute(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddPost(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        _lifecycle.AddError(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask OnFinish(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddFinish(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask Start(int delay)
    {
        _lifecycle.Start(delay, _lifecycle.Start);
        return this;
    }

    public IAsyncTask Start()
    {
        _lifecycle.Start();
        return this;
    }

    ICallbackable IAsyncResult.Callbackable() => Callbackable();
}
