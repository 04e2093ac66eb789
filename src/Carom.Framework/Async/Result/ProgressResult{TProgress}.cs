namespace Carom.Framework.Async.Result;

/// <summary>
/// A result that carries a progress value. <see cref="UpdateProgress"/> neither locks nor checks
/// completion; progress callbacks stop at completion because completion drops them.
/// </summary>
public class ProgressResult<TProgress> : AsyncResult, IProgressResult<TProgress>, IProgressPromise<TProgress>
{
    private ProgressCallbackable<TProgress>? _callbackable;

    /// <summary>Creates a cancelable result.</summary>
    public ProgressResult()
        : this(true)
    {
    }

    public ProgressResult(bool cancelable)
        : base(cancelable)
    {
    }

    public virtual TProgress Progress { get; protected set; } = default!;

    /// <summary>A shared result that is complete with a null value; the same instance on every call in one engine runtime.</summary>
    public static new ProgressResult<TProgress> Void() => Carom.Engine.Loop.EngineRuntime.Services.Get<Shared>().Result;

    public new virtual IProgressCallbackable<TProgress> Callbackable()
    {
        lock (Lock)
        {
            return _callbackable ??= new ProgressCallbackable<TProgress>(this);
        }
    }

    public virtual void UpdateProgress(TProgress progress)
    {
        Progress = progress;
        RaiseOnProgressCallback(progress);
    }

    protected override void RaiseOnCallback()
    {
        base.RaiseOnCallback();
        _callbackable?.RaiseOnCallback();
    }

    protected virtual void RaiseOnProgressCallback(TProgress progress)
    {
        _callbackable?.RaiseOnProgressCallback(progress);
    }

    // One per engine runtime, not per process: its progress can still be updated by whoever holds it.
    private sealed class Shared
    {
        public readonly ProgressResult<TProgress> Result = Complete();

        private static ProgressResult<TProgress> Complete()
        {
            var result = new ProgressResult<TProgress>();
            result.SetResult(null);
            return result;
        }
    }
}
