namespace Carom.Framework.Async.Result;

/// <summary>Completion and progress callbacks of a progress result; the protocol is <see cref="ProgressCallbackList{TResult, TProgress}"/>'s.</summary>
internal sealed class ProgressCallbackable<TProgress> : ProgressCallbackList<IProgressResult<TProgress>, TProgress>, IProgressCallbackable<TProgress>
{
    public ProgressCallbackable(IProgressResult<TProgress> result)
        : base(result)
    {
    }
}
