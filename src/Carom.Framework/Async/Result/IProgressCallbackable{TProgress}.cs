using System;

namespace Carom.Framework.Async.Result;

/// <summary>Completion and progress callbacks of an <see cref="IProgressResult{TProgress}"/>.</summary>
public interface IProgressCallbackable<TProgress>
{
    /// <inheritdoc cref="ICallbackable.OnCallback"/>
    void OnCallback(Action<IProgressResult<TProgress>> callback);

    /// <summary>
    /// Runs <paramref name="callback"/> on every progress update until completion; when the result
    /// is already done it runs once, at once, with the final progress.
    /// </summary>
    void OnProgressCallback(Action<TProgress> callback);
}
