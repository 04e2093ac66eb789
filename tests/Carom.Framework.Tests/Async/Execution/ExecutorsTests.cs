/*
 * Exercises the Executors entry points from the main thread and from workers: queued actions,
 * waiting calls, frame routines and pool work. The test thread acts as the main thread, and queued
 * work runs only when it steps the host. A worker that does not wait can be joined before
 * stepping, but one that waits needs frames while it is blocked, so those tests pump with
 * HostPump.Until and join afterwards. Other tests cover errors, the executor's lifetime across
 * hosts and what happens when the engine quits.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Async.Execution;

public class ExecutorsTests
{
    [Fact]
    public void RunOnMainThread_OnMainThread_RunsBeforeReturning()
    {
        using var host = TestHost.Create();
        bool ran = false;

        Executors.RunOnMainThread(() => { ran = true; });

        // No frame was stepped, so the action can only have run inside the call itself.
        Assert.True(ran);
        Assert.True(Executors.IsMainThread);
    }

    [Fact]
    public void RunOnMainThread_FromWorkerWithoutWaiting_ReturnsAtOnceAndRunsOnNextFrame()
    {
        using var host = TestHost.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        int ranInFrame = -1;
        var worker = TestThread.Start(() => Executors.RunOnMainThread(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranInFrame = Time.FrameCount;
        }));
        worker.Join();
        // The worker has finished although its action has not run, which shows that the call did
        // not wait for it.
        Assert.Equal(-1, ranOn);

        host.Step();

        Assert.Equal(mainThread, ranOn);
        // The host had not stepped before, so the frame that runs the action is number 1.
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void RunOnMainThread_FromWorkerBeforeTheMainThreadUsedTheExecutors_RunsOnTheNextFrame()
    {
        // A runtime whose main thread has not touched the executors: no executor is made yet.
        using var host = new Carom.Engine.Headless.HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = TestThread.Start(() => Executors.RunOnMainThread(() => { ranOn = Environment.CurrentManagedThreadId; }));
        worker.Join();
        Assert.Equal(-1, ranOn);

        host.Step();

        Assert.Equal(mainThread, ranOn);
        // The test thread never called Executors, so the executor object came into being through
        // the worker's call and the frame after it.
        Assert.NotNull(SceneObject.Find("MainThreadExecutor"));
    }

    [Fact]
    public void RunOnFrameRoutine_FromWorkerBeforeTheMainThreadUsedTheExecutors_RunsTheRoutineAndCompletes()
    {
        using var host = new Carom.Engine.Headless.HeadlessHost();
        var steps = new List<int>();
        IAsyncResult? result = null;
        // The worker gets its result object at once and can be joined before the routine has taken
        // a step.
        var worker = TestThread.Start(() => result = Executors.RunOnFrameRoutine(TwoFrames(steps)));
        worker.Join();

        // The routine needs two frames for its own steps; the others leave room for starting it
        // and completing the result.
        host.RunFrames(4);

        Assert.True(result!.IsDone);
        Assert.Null(result.Exception);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void RunOnMainThread_WaitingFromWorkerBeforeTheMainThreadUsedTheExecutors_ReturnsOnceItRan()
    {
        using var host = new Carom.Engine.Headless.HeadlessHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // The last argument makes the worker block until the action has run, so joining it before
        // running frames would hang the test.
        var worker = TestThread.Start(() => Executors.RunOnMainThread(() => { ranOn = Environment.CurrentManagedThreadId; }, true));

        // The worker hands its work over in its own time: frames run until it has run.
        HostPump.Until(host, () => ranOn != -1);
        worker.Join();

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void RunOnMainThread_WaitingFromWorker_RethrowsActionException()
    {
        using var host = TestHost.Create();
        Exception? caught = null;
        int ranOn = -1;
        var worker = TestThread.Start(() =>
        {
            try
            {
                Executors.RunOnMainThread(
                    () =>
                    {
                        ranOn = Environment.CurrentManagedThreadId;
                        // Thrown on the main thread but caught in the worker: a waiting call
                        // carries the exception back to its caller with type and message intact.
                        throw new InvalidOperationException("on main");
                    },
                    true);
            }
            catch (InvalidOperationException e)
            {
                caught = e;
            }
        });

        HostPump.Until(host, () => !worker.IsAlive);
        worker.Join();

        Assert.Equal("on main", caught?.Message);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void RunOnMainThreadFunc_FromWorker_ReturnsValueComputedOnMain()
    {
        using var host = TestHost.Create();
        int value = 0;
        // The offset tells the outcomes apart: -1 means the function ran off the main thread, 0
        // that nothing came back, and a value above 1000 that it ran on the main thread in frame 1
        // or later.
        var worker = TestThread.Start(() => value = Executors.RunOnMainThread(() => Executors.IsMainThread ? Time.FrameCount + 1000 : -1));

        HostPump.Until(host, () => !worker.IsAlive);
        worker.Join();

        Assert.True(value > 1000);
    }

    [Fact]
    public void Drain_TimeScaleZero_StillRunsQueuedWorkEveryFrame()
    {
        using var host = TestHost.Create();
        Time.TimeScale = 0f;
        bool ran = false;
        TestThread.Start(() => Executors.RunOnMainThread(() => { ran = true; })).Join();

        host.Step();

        Assert.True(ran);
    }

    [Fact]
    public void Drain_ThrowingItem_IsLoggedAndLaterItemsStillRun()
    {
        using var log = new LogCapture();
        using var host = TestHost.Create();
        var ran = new List<int>();
        // One worker queues all three items, so their order is fixed and the failing one sits
        // between two that must run.
        TestThread.Start(() =>
        {
            Executors.RunOnMainThread(() => { ran.Add(1); });
            // The explicit Action settles the overload for a lambda that does nothing but throw.
            Executors.RunOnMainThread(new Action(() => throw new InvalidOperationException("bad item")));
            Executors.RunOnMainThread(() => { ran.Add(3); });
        }).Join();

        host.Step();

        Assert.Equal(new[] { 1, 3 }, ran);
        // The exception ends up as one warning in the log and is not thrown out of the host's
        // step.
        Assert.Equal(1, log.Count(EngineLogLevel.Warning, "Task execution exception! error:System.InvalidOperationException: bad item"));
    }

    [Fact]
    public void Drain_ItemsTakingLong_ReportsTheirRunningTime()
    {
        using var log = new LogCapture();
        using var host = TestHost.Create();
        // The pattern below accepts 100 to 199 ms, so the sleep must stay in that range with some
        // room for overhead.
        TestThread.Start(() => Executors.RunOnMainThread(() => { Thread.Sleep(160); })).Join();

        host.Step();

        string line = Assert.Single(log.TextsAt(EngineLogLevel.Message), t => t.Contains("main thread executor", StringComparison.Ordinal));
        Assert.Matches(@"The running time of tasks in the main thread executor is too long\.these tasks take 1\d\d milliseconds\.", line);
    }

    [Fact]
    public void WaitWhile_FromWorker_ThrowsNotSupported()
    {
        using var host = TestHost.Create();
        NotSupportedException? error = null;

        // The exception is asserted inside the worker, because it is thrown on the calling thread
        // and not passed through the queue.
        TestThread.Start(() => error = Assert.Throws<NotSupportedException>(() => Executors.WaitWhile(() => true))).Join();

        Assert.Equal("The function must execute on main thread.", error?.Message);
        Assert.IsType<WaitWhile>(Executors.WaitWhile(() => true));
    }

    [Fact]
    public void Executor_NewHost_GetsFreshHiddenExecutorKeptAcrossScenes()
    {
        MainThreadExecutor? first;
        using (var host = TestHost.Create())
        {
            // Kept past its host only to compare identity: the next host must not reuse the
            // executor of the one before.
            first = SceneObject.FindAnyComponent<MainThreadExecutor>(true);
            Assert.NotNull(first);
        }

        using var second = TestHost.Create();
        MainThreadExecutor? fresh = SceneObject.FindAnyComponent<MainThreadExecutor>(true);

        Assert.NotNull(fresh);
        Assert.NotSame(first, fresh);
        Assert.True(fresh!.SceneObject.KeptAcrossScenes);
        Assert.Equal("MainThreadExecutor", fresh.SceneObject.Name);
        Assert.True(fresh.SceneObject.HideFlags.HasFlag(HideFlags.DontSave));
        bool ran = false;
        // Finding a new executor is not enough; work queued now has to reach it and not the one
        // from the disposed host.
        TestThread.Start(() => Executors.RunOnMainThread(() => { ran = true; })).Join();
        second.Step();
        Assert.True(ran);
    }

    [Fact]
    public void RunOnMainThread_WorkerWaitingWhenEngineQuits_FailsInsteadOfHanging()
    {
        // There is no using here because disposing the host is the step under test.
        var host = TestHost.Create();
        using var queued = new ManualResetEventSlim();
        Exception? caught = null;
        var worker = TestThread.Start(() =>
        {
            var promise = new AsyncResult();
            Executors.RunOnMainThread(() => { }, promise);
            // Signalled only once the action is queued, so the host cannot be disposed before
            // there is pending work to fail.
            queued.Set();
            try
            {
                promise.Synchronized().WaitForResult();
            }
            catch (ObjectDisposedException e)
            {
                caught = e;
            }
        });
        Assert.True(queued.Wait(TimeSpan.FromSeconds(5)));

        // No frame runs between queueing and disposal, so the action cannot complete the promise;
        // shutdown has to fail it and wake the worker.
        host.Dispose();

        worker.Join();
        Assert.IsType<ObjectDisposedException>(caught);
        // Once the engine has quit, new work is refused by an exception on the calling thread
        // instead of being queued without ever running.
        Assert.Throws<ObjectDisposedException>(() => Executors.RunOnFrameRoutine(Empty()));
    }

    [Fact]
    public void RunOnFrameRoutineReturn_FromWorker_ReturnsHandleStartedOnMain()
    {
        using var host = TestHost.Create();
        Routine? handle = null;
        int firstStepThread = -1;
        // The worker needs the handle as a return value, so it waits for the main thread to start
        // the routine, which is why frames are pumped before the join.
        var worker = TestThread.Start(() => handle = Executors.RunOnFrameRoutineReturn(Steps(() => firstStepThread = Environment.CurrentManagedThreadId)));

        HostPump.Until(host, () => !worker.IsAlive);
        worker.Join();

        Assert.NotNull(handle);
        Assert.Equal(Environment.CurrentManagedThreadId, firstStepThread);
    }

    [Fact]
    public void RunAsync_Forms_RunOnPoolAndCompleteWithOutcome()
    {
        using var host = TestHost.Create();
        int main = Environment.CurrentManagedThreadId;

        IAsyncResult<int> value = Executors.RunAsync(() => Environment.CurrentManagedThreadId);
        IAsyncResult failed = Executors.RunAsync(() => throw new InvalidOperationException("pool"));
        // The body leaves its promise unset. The result must still complete, with null, or the
        // wait further down would not end normally.
        IAsyncResult leftOpen = Executors.RunAsync((IPromise _) => { });
        IProgressResult<float> progress = Executors.RunAsync((IProgressPromise<float> p) =>
        {
            p.UpdateProgress(0.5f);
            p.SetResult("x");
        });

        // No frames are run while waiting, so these results complete on the pool without help from
        // the main thread.
        Assert.NotEqual(main, value.Synchronized().WaitForResult(5000));
        Assert.Equal("pool", Assert.Throws<InvalidOperationException>(() => failed.Synchronized().WaitForResult(5000)).Message);
        Assert.Null(leftOpen.Synchronized().WaitForResult(5000));
        Assert.Equal("x", progress.Synchronized().WaitForResult(5000));
        // Setting the result leaves progress at the last reported value; it does not jump to 1.
        Assert.Equal(0.5f, progress.Progress);
    }

    [Fact]
    public void ConvertEnumerator_DoublingThreeElements_YieldsDoubledThenEnds()
    {
        var converted = new ConvertEnumerator(new List<object?> { 1, 2, 3 }.GetEnumerator(), o => (int)o! * 2);
        var seen = new List<object?>();

        foreach (object? item in converted)
        {
            seen.Add(item);
        }

        Assert.Equal(new object?[] { 2, 4, 6 }, seen);
        // Asking again after the end must still give false and not restart the sequence.
        Assert.False(converted.MoveNext());
    }

    /// <summary>
    /// An iterator body runs only on MoveNext, so creating this one does nothing; in the quit test
    /// the exception comes from the call that receives it.
    /// </summary>
    private static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>
    /// The callback runs on the first MoveNext, so it records the thread that starts the routine,
    /// not the one that created it.
    /// </summary>
    private static IEnumerator Steps(Action first)
    {
        first();
        yield return null;
    }

    /// <summary>
    /// Adds one entry before and one after the yield, so a count of two means the routine was
    /// resumed and ran to its end.
    /// </summary>
    private static IEnumerator TwoFrames(List<int> steps)
    {
        steps.Add(Time.FrameCount);
        yield return null;
        steps.Add(Time.FrameCount);
    }
}
