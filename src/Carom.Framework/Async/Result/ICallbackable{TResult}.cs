using System;

namespace Carom.Framework.Async.Result;

/// <summary>Completion callbacks of an <see cref="IAsyncResult{TResult}"/>.</summary>
public interface ICallbackable<TResult>
{
    /// <inheritdoc cref="ICallbackable.OnCallback"/>
    void OnCallback(Action<IAsyncResult<TResult>> callback);
}
