namespace Carom.Framework.Async.Result;

/// <summary>The typed completion callback list; the protocol is <see cref="CallbackList{TResult}"/>'s.</summary>
internal sealed class Callbackable<TResult> : CallbackList<IAsyncResult<TResult>>, ICallbackable<TResult>
{
    public Callbackable(IAsyncResult<TResult> result)
        : base(result)
    {
    }
}
