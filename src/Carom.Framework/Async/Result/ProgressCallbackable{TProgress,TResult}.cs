namespace Carom.Framework.Async.Result;

/// <summary>Completion and progress callbacks of a typed progress result; the protocol is <see cref="ProgressCallbackList{TResult, TProgress}"/>'s.</summary>
internal sealed class ProgressCallbackable<TProgress, TResult> : ProgressCallbackList<IProgressResult<TProgress, TResult>, TProgress>, IProgressCallbackable<TProgress, TResult>
{
    public ProgressCallbackable(IProgressResult<TProgress, TResult> result)
        : base(result)
    {
    }
}
