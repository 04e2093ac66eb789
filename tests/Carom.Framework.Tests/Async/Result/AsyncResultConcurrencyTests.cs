/*
 * Stresses async results under real threads: registering callbacks while a worker completes the
 * result, registering while a callback is blocked, and several threads competing to complete.
 * Barriers release the threads together, and events force one exact order where chance will not
 * do. Workers are joined before the final assertions, so all callbacks have finished by then.
 */
using System;
using System.Threading;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Result;

public class AsyncResultConcurrencyTests
{
    [Fact]
    public void OnCallback_RacingCompletionFromWorker_EachCallbackRunsExactlyOnce()
    {
        const int Rounds = 300;
        const int CallbacksPerRound = 16;
        for (int round = 0; round < Rounds; round++)
        {
            var result = new ProgressResult<float, int>();
            // The first 16 slots count callbacks registered through the plain interface, the next
            // 16 those registered through the progress interface.
            int[] counts = new int[CallbacksPerRound * 2];
            using var go = new Barrier(2);
            int value = round;
            var worker = TestThread.Start(() =>
            {
                go.SignalAndWait();
                result.SetResult(value);
            });

            go.SignalAndWait();
            for (int i = 0; i < CallbacksPerRound; i++)
            {
                // The lambdas need their own copies, because a for loop shares one variable i
                // among all closures and a late callback would count in the wrong slot.
                int plain = i;
                int progress = CallbacksPerRound + i;
                ((Carom.Framework.Async.Result.IAsyncResult)result).Callbackable().OnCallback(_ => Interlocked.Increment(ref counts[plain]));
                result.Callbackable().OnCallback(_ => Interlocked.Increment(ref counts[progress]));
            }

            worker.Join();
            // A callback may run on the worker or at once during registration. A zero means it was
            // lost between the two paths, a two that both ran it.
            Assert.All(counts, c => Assert.Equal(1, c));
        }
    }

    [Fact]
    public void RaiseOnCallback_CallbackWaitsForThreadRegisteringOnSameResult_DoesNotDeadlock()
    {
        var result = new AsyncResult();
        using var inCallback = new ManualResetEventSlim();
        using var registered = new ManualResetEventSlim();
        bool sawRegistration = false;
        result.Callbackable().OnCallback(_ =>
        {
            inCallback.Set();
            // Stands for a completion callback that waits for the main thread (for example
            // running something there and waiting), while the main thread registers on the result.
            sawRegistration = registered.Wait(TimeSpan.FromSeconds(2));
        });
        var worker = TestThread.Start(() => result.SetResult(null));

        Assert.True(inCallback.Wait(TimeSpan.FromSeconds(5)));
        bool lateRan = false;
        // The worker is still inside the first callback here. If raising held a lock that
        // registration needs, this line would block, registered would not be set in time and the
        // callback's wait would return false after 2 seconds.
        result.Callbackable().OnCallback(_ => lateRan = true);
        registered.Set();

        worker.Join();
        Assert.True(lateRan);
        Assert.True(sawRegistration);
    }

    [Fact]
    public void Completion_ManyThreadsRacing_ExactlyOneWins()
    {
        for (int round = 0; round < 100; round++)
        {
            var result = new AsyncResult<int>();
            int callbacks = 0;
            result.Callbackable().OnCallback(_ => Interlocked.Increment(ref callbacks));
            using var go = new Barrier(4);
            var workers = new TestThread[4];
            for (int w = 0; w < workers.Length; w++)
            {
                int id = w;
                workers[w] = TestThread.Start(() =>
                {
                    go.SignalAndWait();
                    // Workers 0 to 2 offer the values 1 to 3, and worker 3 cancels.
                    if (id == 3)
                    {
                        result.Cancel();
                    }
                    else
                    {
                        result.SetResult(id + 1);
                    }
                });
            }

            foreach (TestThread worker in workers)
            {
                worker.Join();
            }

            Assert.Equal(1, callbacks);
            // If the cancel won, no value is stored and the int reads as 0. Otherwise the value
            // must come from one of the three setters.
            Assert.True(result.IsCancelled ? result.Result == 0 : result.Result is >= 1 and <= 3);
        }
    }
}
