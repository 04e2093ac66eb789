/*
 * Runs work that produces a typed value, with the state split over two objects that share one
 * result. The work completes the AsyncResult, either from a function's return value or through the
 * promise handed to a delegate or routine. The TaskLifecycle starts the work and runs the
 * registered callbacks. IsDone comes from the lifecycle and the other state from the result, so
 * the value can be there before IsDone turns true.
 */
using System;
using System.Collections;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>An <see cref="AsyncTask"/> with a typed value; post callbacks receive it.</summary>
public class AsyncTask<TResult> : IAsyncTask<TResult>
{
    private readonly AsyncResult<TResult> _result;
    private readonly TaskLifecycle _lifecycle;

    public AsyncTask(Func<TResult> task, bool runOnMainThread = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult<TResult>(true);
        _lifecycle = new TaskLifecycle(_result, () =>
        {
            // When the function throws, SetResult is skipped and the exception leaves this
            // delegate for the lifecycle.
            TResult value = runOnMainThread ? Executors.RunOnMainThread(task) : task();
            _result.SetResult(value);
        });
    }

    public AsyncTask(Action<IPromise<TResult>> task, bool runOnMainThread = false, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        // A main-thread delegate is not cancelable: with both flags true the result gets false.
        _result = new AsyncResult<TResult>(cancelable && !runOnMainThread);
        // The delegate may return before it completes the promise, hence the wait on the result as
        // the last step.
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.Work(() => task(_result), runOnMainThread, () => _result.Synchronized().WaitForResult()));
    }

    public AsyncTask(Func<IPromise<TResult>, IEnumerator> task, bool cancelable = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        _result = new AsyncResult<TResult>(cancelable);
        _lifecycle = new TaskLifecycle(_result, TaskLifecycle.RoutineWork(() => task(_result), _result, () => _result.Synchronized().WaitForResult()));
    }

    public TResult Result => _result.Result;

    public Exception? Exception => _result.Exception;

    public bool IsDone => _lifecycle.IsDone;

    public bool IsCancelled => _result.IsCancelled;

    object? IAsyncResult.Result => ((IAsyncResult)_result).Result;

    public bool Cancel() => _result.Cancel();

    public ICallbackable<TResult> Callbackable() => _result.Callbackable();

    public ISynchronizable<TResult> Synchronized() => _result.Synchronized();

    /// <summary>
    /// Waits on the lifecycle's flag, so the wait covers the callbacks too, not just the result.
    /// </summary>
    public object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    public IAsyncTask<TResult> OnPreExecute(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddPre(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask<TResult> OnPostExecute(Action<TResult> callback, bool runOnMainThread = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Reads the value when the callback runs, not at registration, when there may be none yet.
        _lifecycle.AddPost(() => callback(_result.Result), runOnMainThread);
        return this;
    }

    public IAsyncTask<TResult> OnError(Action<Exception> callback, bool runOnMainThread = true)
    {
        _lifecycle.AddError(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask<TResult> OnFinish(Action callback, bool runOnMainThread = true)
    {
        _lifecycle.AddFinish(callback, runOnMainThread);
        return this;
    }

    public IAsyncTask<TResult> Start(int delay)
    {
        _lifecycle.Start(delay, _lifecycle.Start);
        return this;
    }

    public IAsyncTask<TResult> Start()
    {
        _lifecycle.Start();
        return this;
    }

    ICallbackable IAsyncResult.Callbackable() => ((IAsyncResult)_result).Callbackable();

    ISynchronizable IAsyncResult.Synchronized() => ((IAsyncResult)_result).Synchronized();
}
