using System.Threading;

namespace Carom.Framework.Async.Result;

/// <summary>A progress result with a typed value; completion raises every list it has, base lists first.</summary>
public class ProgressResult<TProgress, TResult> : ProgressResult<TProgress>, IProgressResult<TProgress, TResult>, IAsyncResult<TResult>, IProgressPromise<TProgress, TResult>, IPromise<TResult>
{
    private static ProgressResult<TProgress, TResult>? voidResult;

    private Callbackable<TResult>? _callbackable;
    private ProgressCallbackable<TProgress, TResult>? _progressCallbackable;
    private Synchronizable<TResult>? _synchronizable;

    /// <summary>Creates a cancelable result.</summary>
    public ProgressResult()
        : this(true)
    {
    }

    public ProgressResult(bool cancelable)
        : base(cancelable)
    {
    }

    public new virtual TResult Result => base.Result is null ? default! : (TResult)base.Result;

    /// <summary>A shared result that is complete with a null value; the same instance on every call.</summary>
    public static new ProgressResult<TProgress, TResult> Void()
    {
        if (voidResult is null)
        {
            var result = new ProgressResult<TProgress, TResult>();
            result.SetResult((object?)null);
            Interlocked.CompareExchange(ref voidResult, result, null);
        }

        return voidResult;
    }

    public virtual void SetResult(TResult result) => base.SetResult(result);

    public new virtual IProgressCallbackable<TProgress, TResult> Callbackable()
    {
        lock (Lock)
        {
            return _progressCallbackable ??= new ProgressCallbackable<TProgress, TResult>(this);
        }
    }

    ICallbackable<TResult> IAsyncResult<TResult>.Callbackable()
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
        _progressCallbackable?.RaiseOnCallback();
    }

    protected override void RaiseOnProgressCallback(TProgress progress)
    {
        base.RaiseOnProgressCallback(progress);
        _progressCallbackable?.RaiseOnProgressCallback(progress);
    }
}
