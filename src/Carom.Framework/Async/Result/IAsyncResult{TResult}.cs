namespace Carom.Framework.Async.Result;

/// <summary>An <see cref="IAsyncResult"/> whose value is typed.</summary>
public interface IAsyncResult<TResult> : IAsyncResult
{
    /// <summary>The stored value as <typeparamref name="TResult"/>; default before completion.</summary>
    new TResult Result { get; }

    new ICallbackable<TResult> Callbackable();

    new ISynchronizable<TResult> Synchronized();
}
