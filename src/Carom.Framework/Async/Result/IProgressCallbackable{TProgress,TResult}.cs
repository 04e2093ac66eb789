using System;

namespace Carom.Framework.Async.Result;

/// <summary>Completion and progress callbacks of an <see cref="IProgressResult{TProgress, TResult}"/>.</summary>
public interface IProgressCallbackable<TProgress, TResult>
{
    /// <inheritdoc cref="ICallbackable.OnCallback"/>
    void OnCallback(Action<IProgressResult<TProgress, TResult>> callback);

    /// <inheritdoc cref="IProgressCallbackable{TProgress}.OnProgressCallback"/>
    void OnProgressCallback(Action<TProgress> callback);
}
