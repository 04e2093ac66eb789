namespace Carom.Framework.Async.Result;

/// <summary>A progress result with a typed value; completion raises every list it has, base lists first.</summary>
public class ProgressResult<TProgress, TResult> : ProgressResult<TProgress>, IProgressResult<TProgress, TResult>, IAsyncResult<TResult>, IProgressPromise<TProgress, TResult>, IPromise<TResult>
{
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

    /// <summary>A shared result that is complete with a null value; the same instance on every call in one engine runtime.</summary>
    public static new ProgressResult<TProgress, TResult> Void() => Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>().Result;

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

    // One per engine runtime, not per process: its progress can still be updated by whoever holds it.
    private sealed class Shared
    {
        public readonly ProgressResult<TProgress, TResult> Result = Complete();

        private static ProgressResult<TProgress, TResult> Complete()
        {
            var result = new ProgressResult<TProgress, TResult>();
            result.SetResult(null);
            return result;
        }
    }
}
