namespace Carom.Framework.Async.Result;

/// <summary>A progress result whose value is typed.</summary>
public interface IProgressResult<TProgress, TResult> : IAsyncResult<TResult>, IProgressResult<TProgress>
{
    new IProgressCallbackable<TProgress, TResult> Callbackable();
}
