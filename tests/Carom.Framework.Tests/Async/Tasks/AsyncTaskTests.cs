/*
 * Checks AsyncTask and ProgressTask from start to finish: work runs on a worker, on the main
 * thread or as a frame routine, with callbacks before, after, on error and at the end. Callbacks
 * go to the main thread by default and to the worker when registered with false. Main-thread
 * callbacks only run while the host is pumped, so each test that expects completion starts the
 * task and then calls HostPump.Until. Values written by workers are collected in concurrent queues
 * or through Interlocked.
 */
using System;
using System.Collections;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Carom.Engine.Platform;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Tasks;

public class AsyncTaskTests
{
    [Fact]
    public void Start_Succeeding_RunsCallbacksInOrderOnTheirThreads()
    {
        using var host = TestHost.Create();
        int main = Environment.CurrentManagedThreadId;
        var steps = new ConcurrentQueue<string>();
        // Compares against the thread id taken at the start of the test, so anything other than
        // the test thread is labelled as worker.
        string Where() => Environment.CurrentManagedThreadId == main ? "main" : "worker";
        var task = new AsyncTask<int>(() =>
        {
            steps.Enqueue("work@" + Where());
            return 7;
        });
        task.OnPreExecute(() => steps.Enqueue("pre@" + Where()))
            .OnPreExecute(() => steps.Enqueue("pre-worker@" + Where()), false)
            .OnPostExecute(v => steps.Enqueue("post:" + v + "@" + Where()))
            .OnPostExecute(v => steps.Enqueue("post-worker:" + v + "@" + Where()), false)
            .OnError(e => steps.Enqueue("error"))
            .OnFinish(() => steps.Enqueue("finish@" + Where()))
            .OnFinish(() => steps.Enqueue("finish-worker@" + Where()), false);

        task.Start();
        HostPump.Until(host, () => task.IsDone);

        // The phases do not overlap: work waits for both pre callbacks, and within each phase the
        // main-thread callback comes before the worker one. No error entry appears because the
        // work succeeded.
        Assert.Equal(
            new[] { "pre@main", "pre-worker@worker", "work@worker", "post:7@main", "post-worker:7@worker", "finish@main", "finish-worker@worker" },
            steps);
        Assert.Equal(7, task.Result);
    }

    [Fact]
    public void Start_WorkThrows_RunsErrorCallbacksNotPostAndStoresFailure()
    {
        using var log = new LogCapture();
        using var host = TestHost.Create();
        var seen = new ConcurrentQueue<string>();
        var task = new AsyncTask(() => throw new InvalidOperationException("work failed"));
        task.OnPostExecute(() => seen.Enqueue("post"))
            .OnError(e => seen.Enqueue("main:" + e.Message))
            .OnError(_ => throw new InvalidOperationException("bad error callback"), false)
            .OnError(e => seen.Enqueue("worker:" + e.Message), false)
            .OnFinish(() => seen.Enqueue("finish"));

        task.Start();
        HostPump.Until(host, () => task.IsDone);

        Assert.Equal(new[] { "main:work failed", "worker:work failed", "finish" }, seen);
        Assert.Equal("work failed", task.Exception?.Message);
        Assert.Equal(1, log.Count(EngineLogLevel.Warning, "bad error callback"));
    }

    [Fact]
    public void Start_TwiceWhileRunningThenAfterDone_LogsAndRunsWorkOnce()
    {
        using var log = new LogCapture();
        using var host = TestHost.Create();
        int runs = 0;
        // Holds the work open so that the second Start surely finds the task running. The wait
        // inside the work is limited to five seconds, so a failing test cannot leave the worker
        // blocked for good.
        using var release = new ManualResetEventSlim();
        var task = new AsyncTask(() =>
        {
            Interlocked.Increment(ref runs);
            release.Wait(TimeSpan.FromSeconds(5));
        });

        task.Start();
        task.Start();
        release.Set();
        HostPump.Until(host, () => task.IsDone);
        // Starting a finished task does not run it again; it logs a different warning from the one
        // for a running task.
        task.Start();

        Assert.Equal(1, runs);
        Assert.Equal(1, log.Count(EngineLogLevel.Warning, "The task is running!"));
        Assert.Equal(1, log.Count(EngineLogLevel.Warning, "The task has been done!"));
    }

    [Fact]
    public void StartWithDelay_CancelledDuringDelay_DoesNotRunWork()
    {
        using var host = TestHost.Create();
        int runs = 0;
        var task = new AsyncTask(() => { Interlocked.Increment(ref runs); });

        task.Start(50);
        Assert.True(task.Cancel());
        // Sleeps well past the delay, so work that ignored the cancellation would have had time to
        // run and raise the counter.
        Thread.Sleep(200);

        Assert.Equal(0, runs);
        Assert.True(task.IsDone);
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void StartWithDelay_NotCancelled_RunsAfterDelay()
    {
        using var host = TestHost.Create();
        var task = new AsyncTask<string>(() => "late");

        task.Start(30);
        HostPump.Until(host, () => task.IsDone);

        Assert.Equal("late", task.Result);
    }

    [Fact]
    public void PromiseTask_OnMainThread_WorkerWaitsForUserCompletion()
    {
        using var host = TestHost.Create();
        IPromise<int>? captured = null;
        int ranOn = -1;
        // The delegate takes a promise, so its return does not complete the task; only the promise
        // does. The true argument makes it run on the main thread, which ranOn confirms.
        var task = new AsyncTask<int>(
            p =>
            {
                captured = p;
                ranOn = Environment.CurrentManagedThreadId;
            },
            true);

        task.Start();
        HostPump.Until(host, () => captured is not null);
        // The delegate has already returned by now, and three more frames show that the task still
        // waits for SetResult.
        host.RunFrames(3);
        Assert.False(task.IsDone);
        captured!.SetResult(11);
        HostPump.Until(host, () => task.IsDone);

        Assert.Equal(11, task.Result);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void RoutineTask_RunsOnFrameLoopAndCompletesWithValue()
    {
        // The routine receives the promise and completes it after two yields, so the value is set
        // from the frame loop and not by the iterator ending.
        using var host = TestHost.Create();
        IEnumerator Counting(IPromise<int> promise)
        {
            yield return null;
            yield return null;
            promise.SetResult(2);
        }

        var task = new AsyncTask<int>(Counting);
        task.Start();
        HostPump.Until(host, () => task.IsDone);

        Assert.Equal(2, task.Result);
    }

    [Fact]
    public void ProgressTask_ReportsToWorkerOnEachUpdateAndToMainEveryFrame()
    {
        using var host = TestHost.Create();
        var worker = new ConcurrentQueue<float>();
        var main = new List<float>();
        // Starts at zero, so the work blocks before each update until the test releases it. This
        // keeps the updates in step with the frames.
        using var step = new SemaphoreSlim(0);
        var task = new ProgressTask<float, string>(p =>
        {
            for (int i = 1; i <= 3; i++)
            {
                step.Wait(TimeSpan.FromSeconds(5));
                p.UpdateProgress(i / 4f);
            }

            step.Wait(TimeSpan.FromSeconds(5));
            p.SetResult("done");
        });
        task.OnProgressUpdate(worker.Enqueue, false).OnProgressUpdate(main.Add);

        task.Start();
        for (int i = 0; i < 3; i++)
        {
            step.Release();
            // Waiting for the worker callback first ensures the new value has been published
            // before the next frame samples it for the main callback.
            HostPump.Until(host, () => worker.Count == i + 1);
            host.Step();
        }

        // The fourth release lets the work pass its last wait and set the result.
        step.Release();
        HostPump.Until(host, () => task.IsDone);

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f }, worker);
        // The main callback is driven by frames and not by updates, so it sees 0 before any update
        // and may see one value several times. That is why the list is checked for its start, some
        // members and rising order, while the worker's list is compared exactly.
        Assert.Equal(0f, main[0]);
        Assert.Contains(0.25f, main);
        Assert.Contains(0.75f, main);
        Assert.Equal(main.OrderBy(v => v), main);
        Assert.Equal("done", task.Result);
    }

    [Fact]
    public void Constructor_NullTask_IsArgumentNullNamingTask()
    {
        // The casts choose one constructor overload, since a bare null would fit several delegate
        // types.
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => new AsyncTask((Action)null!)).ParamName);
        Assert.Equal("task", Assert.Throws<ArgumentNullException>(() => new ProgressTask<float>((Action<IProgressPromise<float>>)null!)).ParamName);
    }
}
