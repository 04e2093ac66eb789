using System;

namespace Carom.Framework.Async.Result;

/// <summary>
/// Blocking waits on an <see cref="IAsyncResult"/>. Never wait on the thread that is expected to
/// complete the result.
/// </summary>
public interface ISynchronizable
{
    /// <summary>Blocks until the result is done; returns <see cref="IAsyncResult.IsDone"/>.</summary>
    bool WaitForDone();

    /// <summary>
    /// Blocks until the result is done, at most <paramref name="millisecondsTimeout"/> ms when it is
    /// positive, without limit otherwise. Returns the value, rethrows the stored exception, or
    /// throws <see cref="TimeoutException"/> when the time ran out first.
    /// </summary>
    object? WaitForResult(int millisecondsTimeout = 0);

    /// <summary>As <see cref="WaitForResult(int)"/>, always bounded by <paramref name="timeout"/>.</summary>
    object? WaitForResult(TimeSpan timeout);
}
