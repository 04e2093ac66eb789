using System;
using System.Threading;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Async.Result;

/// <summary>
/// A result that is also its own promise. Completion, whichever path takes it, is one locked step
/// on <see cref="Lock"/>: the first completion stores the outcome, marks the result done and wakes
/// the blocked waiters; then, outside the lock and on the completing thread, the callbacks run.
/// Later completions are ignored. Any thread may complete it.
/// </summary>
public class AsyncResult : IAsyncResult, IPromise
{
    // One for the whole process: it is complete when shared, and a complete result never changes again.
    private static AsyncResult? voidResult;

    private volatile bool _done;
    private object? _result;
    private Exception? _exception;
    private bool _cancelled;
    private volatile bool _cancellationRequested;
    private Synchronizable? _synchronizable;
    private Callbackable? _callbackable;

    /// <summary>Creates a cancelable result.</summary>
    public AsyncResult()
        : this(true)
    {
    }

    public AsyncResult(bool cancelable)
    {
        Cancelable = cancelable;
    }

    /// <summary>Whether <see cref="Cancel"/> and <see cref="SetCancelled"/> may end this result; fixed at creation.</summary>
    protected bool Cancelable { get; }

    /// <summary>Set by <see cref="Cancel"/> before the result is cancelled.</summary>
    protected bool CancellationRequested
    {
        get => _cancellationRequested;
        set => _cancellationRequested = value;
    }

    /// <summary>The monitor of this result: completion, lazy creation and blocked waiters use it.</summary>
    protected object Lock { get; } = new();

    public virtual Exception? Exception => _exception;

    public virtual bool IsDone => _done;

    public virtual object? Result => _result;

    public virtual bool IsCancellationRequested => _cancellationRequested;

    public virtual bool IsCancelled => _cancelled;

    /// <summary>A shared result that is complete with a null value; the same instance on every call.</summary>
    public static AsyncResult Void()
    {
        if (voidResult is null)
        {
            var result = new AsyncResult();
            result.SetResult(null);
            Interlocked.CompareExchange(ref voidResult, result, null);
        }

        return voidResult;
    }

    public virtual void SetException(string? error)
    {
        if (_done)
        {
            return;
        }

#pragma warning disable CA2201 // The failure is data carried by the result; its type is deliberately plain.
        SetException(new Exception(string.IsNullOrEmpty(error) ? "unknown error!" : error));
#pragma warning restore CA2201
    }

    public virtual void SetException(Exception exception)
    {
        lock (Lock)
        {
            if (_done)
            {
                return;
            }

            _exception = exception;
            _done = true;
            Monitor.PulseAll(Lock);
        }

        RaiseOnCallback();
    }

    public virtual void SetResult(object? result)
    {
        lock (Lock)
        {
            if (_done)
            {
                return;
            }

            _result = result;
            _done = true;
            Monitor.PulseAll(Lock);
        }

        RaiseOnCallback();
    }

    public virtual void SetCancelled()
    {
        lock (Lock)
        {
            if (!Cancelable || _done)
            {
                return;
            }

            _cancelled = true;
            _exception = new OperationCanceledException();
            _done = true;
            Monitor.PulseAll(Lock);
        }

        RaiseOnCallback();
    }

    public virtual bool Cancel()
    {
        return Cancelable && !IsDone && CancelUnchecked();
    }

    public virtual ICallbackable Callbackable()
    {
        lock (Lock)
        {
            return _callbackable ??= new Callbackable(this);
        }
    }

    public virtual ISynchronizable Synchronized()
    {
        lock (Lock)
        {
            return _synchronizable ??= new Synchronizable(this, Lock);
        }
    }

    public virtual object WaitForDone() => Executors.WaitWhile(() => !IsDone);

    /// <summary>
    /// Requests the cancel, cancels and returns true, without checking whether this result may
    /// still be cancelled: for overrides of <see cref="Cancel"/> that made their own checks.
    /// </summary>
    private protected bool CancelUnchecked()
    {
        CancellationRequested = true;
        SetCancelled();
        return true;
    }

    /// <summary>Sets the cancellation request alone, for helpers that stop this result's work before cancelling it.</summary>
    internal void RequestCancellation() => CancellationRequested = true;

    /// <summary>Raises the completion callbacks; runs once, after the outcome is stored, outside <see cref="Lock"/>.</summary>
    protected virtual void RaiseOnCallback()
    {
        _callbackable?.RaiseOnCallback();
    }
}
