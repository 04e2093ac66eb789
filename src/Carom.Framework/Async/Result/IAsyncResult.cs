using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// The consumer's view of an asynchronous operation. It completes exactly once, with a value, an
/// error or a cancellation; the outcome properties never change after <see cref="IsDone"/> is true.
/// </summary>
public interface IAsyncResult
{
    /// <summary>The value the operation completed with; null before completion or on failure.</summary>
    object? Result { get; }

    /// <summary>The failure (an <see cref="OperationCanceledException"/> after cancellation), or null.</summary>
    Exception? Exception { get; }

    bool IsDone { get; }

    bool IsCancelled { get; }

    /// <summary>Requests cancellation; false when the result is not cancelable or already done.</summary>
    bool Cancel();

    /// <summary>The completion callback list; the same object on every call.</summary>
    ICallbackable Callbackable();

    /// <summary>The blocking waiter; the same object on every call.</summary>
    ISynchronizable Synchronized();

    /// <summary>A wait object a frame routine can yield; it keeps waiting while the result is not done.</summary>
    object WaitForDone();
}
