using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// The producer's view of an asynchronous result. The first completion wins; later ones are
/// ignored without error.
/// </summary>
public interface IPromise
{
    object? Result { get; }

    Exception? Exception { get; }

    bool IsDone { get; }

    bool IsCancelled { get; }

    /// <summary>True once a consumer asked for cancellation; the producer should stop and call <see cref="SetCancelled"/>.</summary>
    bool IsCancellationRequested { get; }

    /// <summary>Completes as cancelled when the result is cancelable and not done.</summary>
    void SetCancelled();

    /// <summary>Fails with a plain exception carrying <paramref name="error"/>, or "unknown error!" when it is empty.</summary>
    void SetException(string? error);

    void SetException(Exception exception);

    void SetResult(object? result);
}
