using System;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Carom.Framework.Async.Result;

/// <summary>
/// The blocking waiter of one result. It waits on the result's own lock, which completion pulses,
/// so a waiter can never miss the completion it waits for.
/// </summary>
internal class Synchronizable : ISynchronizable
{
    private readonly IAsyncResult _result;
    private readonly object _lock;

    public Synchronizable(IAsyncResult result, object resultLock)
    {
        _result = result;
        _lock = resultLock;
    }

    public bool WaitForDone()
    {
        if (_result.IsDone)
        {
            return true;
        }

        lock (_lock)
        {
            while (!_result.IsDone)
            {
                Monitor.Wait(_lock);
            }
        }

        return _result.IsDone;
    }

    public object? WaitForResult(int millisecondsTimeout = 0)
    {
        WaitUntilDone(millisecondsTimeout > 0 ? TimeSpan.FromMilliseconds(millisecondsTimeout) : Timeout.InfiniteTimeSpan);
        return ResultOrThrow();
    }

    public object? WaitForResult(TimeSpan timeout)
    {
        WaitUntilDone(timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout);
        return ResultOrThrow();
    }

    /// <summary>Blocks until done or until <paramref name="timeout"/> ran out (infinite: no limit); throws on time-out.</summary>
    protected void WaitUntilDone(TimeSpan timeout)
    {
        if (_result.IsDone)
        {
            return;
        }

        lock (_lock)
        {
            // The lock may be pulsed for other reasons than completion; wait out the whole span.
            long start = Stopwatch.GetTimestamp();
            while (!_result.IsDone)
            {
                if (timeout == Timeout.InfiniteTimeSpan)
                {
                    Monitor.Wait(_lock);
                    continue;
                }

                TimeSpan left = timeout - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(_lock, left))
                {
                    break;
                }
            }
        }

        if (!_result.IsDone)
        {
            throw new TimeoutException();
        }
    }

    private object? ResultOrThrow()
    {
        if (_result.Exception is { } exception)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }

        return _result.Result;
    }
}
