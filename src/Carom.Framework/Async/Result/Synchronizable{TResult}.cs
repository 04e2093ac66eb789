/*
 * Waits through the inherited WaitUntilDone, then reads the outcome from its own typed reference
 * to the same result, so the value needs no cast.
 */
using System;
using System.Runtime.ExceptionServices;

namespace Carom.Framework.Async.Result;

/// <summary>The typed blocking waiter; the same protocol as <see cref="Synchronizable"/>.</summary>
internal sealed class Synchronizable<TResult> : Synchronizable, ISynchronizable<TResult>
{
    private readonly IAsyncResult<TResult> _result;

    public Synchronizable(IAsyncResult<TResult> result, object resultLock)
        : base(result, resultLock)
    {
        _result = result;
    }

    public new TResult WaitForResult(int millisecondsTimeout = 0)
    {
        WaitUntilDone(millisecondsTimeout > 0 ? TimeSpan.FromMilliseconds(millisecondsTimeout) : System.Threading.Timeout.InfiniteTimeSpan);
        return ResultOrThrow();
    }

    public new TResult WaitForResult(TimeSpan timeout)
    {
        // Timeout.InfiniteTimeSpan is -1 ms, so it too becomes zero here: an unfinished result
        // throws TimeoutException at once instead of waiting forever.
        WaitUntilDone(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout);
        return ResultOrThrow();
    }

    private TResult ResultOrThrow()
    {
        if (_result.Exception is { } exception)
        {
            // Rethrows the stored exception with its earlier stack trace kept.
            ExceptionDispatchInfo.Capture(exception).Throw();
        }

        return _result.Result;
    }
}
