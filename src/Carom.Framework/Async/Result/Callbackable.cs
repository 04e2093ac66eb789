namespace Carom.Framework.Async.Result;

/// <summary>The completion callback list of an untyped result; the protocol is <see cref="CallbackList{TResult}"/>'s.</summary>
internal sealed class Callbackable : CallbackList<IAsyncResult>, ICallbackable
{
    public Callbackable(IAsyncResult result)
        : base(result)
    {
    }
}
