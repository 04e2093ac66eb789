using System.Threading;

namespace Carom.Framework.Async.Result;

/// <summary>
/// A result with a typed value. The value is stored through the untyped completion, so both
/// views see the same outcome; reading <see cref="Result"/> when an object of another type was
/// stored is an invalid-cast error.
/// </summary>
public class AsyncResult<TResult> : AsyncResult, IAsyncResult<TResult>, IPromise<TResult>
{
    // One for the whole process: it is complete when shared, and a complete result never changes again.
    private static AsyncResult<TResult>? voidResult;

    private Synchronizable<TResult>? _synchronizable;
    private Callbackable<TResult>? _callbackable;

    /// <summary>Creates a cancelable result.</summary>
    public AsyncResult()
        : this(true)
    {
    }

    public AsyncResult(bool cancelable)
        : base(cancelable)
    {
    }

    public new virtual TResult Result => base.Result is null ? default! : (TResult)base.Result;

    /// <summary>A shared result that is complete with a null value; the same instance on every call.</summary>
    public static new AsyncResult<TResult> Void()
    {
        if (voidResult is null)
        {
            var result = new AsyncResult<TResult>();
            result.SetResult((object?)null);
            Interlocked.CompareExchange(ref voidResult, result, null);
        }

        return voidResult;
    }

    public virtual void SetResult(TResult result) => base.SetResult(result);

    public new virtual ICallbackable<TResult> Callbackable()
    {
        lock (Lock)
        {
            return _callbackable ??= new Callbackable<TResult>(this);
        }
    }

    public new virtual ISynchronizable<TResult> Synchronized()
    {
        lock (Lock)
        {
            return _synchronizable ??= new Synchronizable<TResult>(this, Lock);
        }
    }

    protected override void RaiseOnCallback()
    {
        base.RaiseOnCallback();
        _callbackable?.RaiseOnCallback();
    }
}
