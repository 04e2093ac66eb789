/*
 * Checks the blocking waits offered by Synchronized(): waiting with and without a limit,
 * rethrowing a stored failure, and reporting completion. Results are completed from a worker
 * thread while the test thread blocks, so no host or frame loop takes part.
 */
using System;
using System.Threading;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Result;

public class SynchronizableTests
{
    [Fact]
    public void WaitForResult_NoLimit_BlocksUntilWorkerCompletes()
    {
        var result = new AsyncResult<int>();
        using var started = new ManualResetEventSlim();
        var worker = TestThread.Start(() =>
        {
            // The worker holds back until the test thread is about to wait, and the short sleep
            // then gives that thread time to block before the result is set.
            started.Wait();
            Thread.Sleep(30);
            result.SetResult(42);
        });

        started.Set();
        // A limit of 0 means no limit here, not an immediate timeout.
        int value = result.Synchronized().WaitForResult(0);

        Assert.Equal(42, value);
        worker.Join();
    }

    [Fact]
    public void WaitForResult_TimeoutBeforeCompletion_ThrowsTimeout()
    {
        var result = new AsyncResult();

        // A timeout only ends the wait; the result stays pending and can be waited on again, as
        // the second call does.
        Assert.Throws<TimeoutException>(() => result.Synchronized().WaitForResult(50));
        Assert.Throws<TimeoutException>(() => result.Synchronized().WaitForResult(TimeSpan.FromMilliseconds(20)));
        Assert.False(result.IsDone);
    }

    [Fact]
    public void WaitForResult_PulsedWithoutCompletion_KeepsWaitingUntilTheLimit()
    {
        var result = new PulsingResult();
        // Pulses every 5 ms wake the waiter repeatedly before its limit. A wait that took a
        // wake-up for completion would return early, and one that restarted its full limit on each
        // pulse would not time out.
        using var pulser = new Timer(_ => result.PulseWithoutCompleting(), null, 5, 5);

        Assert.Throws<TimeoutException>(() => result.Synchronized().WaitForResult(60));
    }

    [Fact]
    public void WaitForResult_FailedOrCancelled_RethrowsStoredException()
    {
        var failed = new AsyncResult<int>();
        failed.SetException(new InvalidOperationException("bad"));
        var cancelled = new AsyncResult();
        cancelled.Cancel();

        Assert.Equal("bad", Assert.Throws<InvalidOperationException>(() => failed.Synchronized().WaitForResult()).Message);
        // Cancelling stores an OperationCanceledException, which the wait rethrows like any other
        // failure.
        Assert.Throws<OperationCanceledException>(() => cancelled.Synchronized().WaitForResult(TimeSpan.FromSeconds(1)));
    }

    [Fact]
    public void WaitForDone_CompletedFromWorker_ReturnsTrue()
    {
        var result = new ProgressResult<float, string>();
        var worker = TestThread.Start(() =>
        {
            Thread.Sleep(20);
            result.SetResult("x");
        });

        Assert.True(result.Synchronized().WaitForDone());
        Assert.Equal("x", result.Synchronized().WaitForResult(10));
        worker.Join();
    }

    private sealed class PulsingResult : AsyncResult
    {
        public void PulseWithoutCompleting()
        {
            // Monitor.PulseAll throws unless the caller owns the monitor, so the lock inherited
            // from the result must be held.
            lock (Lock)
            {
                Monitor.PulseAll(Lock);
            }
        }
    }
}
