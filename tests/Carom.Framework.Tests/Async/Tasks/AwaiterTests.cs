/*
 * Checks what can be awaited and where the code after the await continues: async results, thread
 * switches, frame routines, wait instructions and engine operations. Anything already complete
 * continues synchronously, which the tests see by inspecting the flow's task without pumping.
 * Awaits that need frames go through HostPump.Run, which also surfaces the exception of the flow
 * to the caller. Calling GetResult on an unfinished awaiter is an error, not a blocking wait.
 */
using System;
using System.Collections;
using System.Threading.Tasks;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Tasks;

public class AwaiterTests
{
    [Fact]
    public void Await_CompletedResult_ContinuesSynchronously()
    {
        using var host = TestHost.Create();
        var done = new AsyncResult<int>();
        done.SetResult(3);
        int got = 0;
        async Task Flow()
        {
            got = await done;
        }

        // An async method runs on the caller until its first incomplete await. The result is
        // already done, so Flow returns a finished task.
        Task flow = Flow();

        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(3, got);
    }

    [Fact]
    public void Await_FailedOrCancelledResult_RethrowsStoredException()
    {
        using var host = TestHost.Create();
        var failed = new AsyncResult();
        var original = new InvalidOperationException("load failed");
        failed.SetException(original);
        var cancelled = new AsyncResult<string>();
        cancelled.Cancel();

        var error = Assert.Throws<InvalidOperationException>(() => HostPump.Run(host, async () => await failed));
        // The same exception instance must come out, not a wrapper or a copy.
        Assert.Same(original, error);
        Assert.Throws<OperationCanceledException>(() => HostPump.Run(host, async () => await cancelled));
    }

    /// <summary>
    /// Awaiting a result does not return to the thread that started the await: the continuation
    /// runs inside SetResult on the worker. Code that needs the main thread must switch to it
    /// explicitly.
    /// </summary>
    [Fact]
    public void Await_ResultCompletedFromWorker_ContinuesOnCompletingThread()
    {
        using var host = TestHost.Create();
        var result = new AsyncResult<string>();
        int continuedOn = -1;
        int workerId = -1;
        async Task Flow()
        {
            await result;
            continuedOn = Environment.CurrentManagedThreadId;
        }

        Task flow = Flow();
        var worker = TestThread.Start(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            result.SetResult("x");
        });
        worker.Join();

        // Join alone is enough for the flow to be finished, because no frame is needed to run its
        // continuation.
        Assert.True(flow.IsCompletedSuccessfully);
        Assert.Equal(workerId, continuedOn);
    }

    [Fact]
    public void Await_WaitForMainThreadOnMain_ContinuesAtOnceOnSameThread()
    {
        using var host = TestHost.Create();
        int main = Environment.CurrentManagedThreadId;
        int continuedOn = -1;
        async Task Flow()
        {
            // The caller is already on the main thread, so there is nothing to switch and the host
            // is not stepped.
            await WaitForMainThread.Default;
            continuedOn = Environment.CurrentManagedThreadId;
        }

        Task flow = Flow();

        Assert.True(flow.IsCompleted);
        Assert.Equal(main, continuedOn);
    }

    [Fact]
    public void Await_ThreadSwitches_MoveToPoolThenBackToMain()
    {
        using var host = TestHost.Create();
        int main = Environment.CurrentManagedThreadId;
        int onBackground = -1;
        int backOnMain = -1;

        HostPump.Run(host, async () =>
        {
            // The first await leaves the main thread and the second needs the frame loop to bring
            // the flow back, so HostPump.Run must keep the host going throughout.
            await WaitForBackgroundThread.Default;
            onBackground = Environment.CurrentManagedThreadId;
            await WaitForMainThread.Default;
            backOnMain = Environment.CurrentManagedThreadId;
        });

        Assert.NotEqual(main, onBackground);
        Assert.Equal(main, backOnMain);
    }

    [Fact]
    public void ThreadSwitch_CompletedBeforeItIsAwaited_StillLeavesTheCurrentThread()
    {
        using var host = TestHost.Create();
        FrameAwaiter toBackground = WaitForBackgroundThread.Default.GetAwaiter();
        // Waits up to five seconds for the switch to be marked done before anyone awaits it, which
        // sets up the case where completion and being on the right thread differ.
        Assert.True(System.Threading.SpinWait.SpinUntil(() => toBackground.Done, 5000));

        // Done already, but the main thread is not where the continuation must run.
        Assert.False(toBackground.IsCompleted);

        // For the main-thread switch the current thread is already the right one, so the awaiter
        // reports completion and an await would not suspend.
        FrameAwaiter toMain = WaitForMainThread.Default.GetAwaiter();
        Assert.True(toMain.IsCompleted);
    }

    [Fact]
    public void Await_RoutinesAndWaitInstructions_ResumeOnTheFrameLoop()
    {
        using var host = TestHost.Create();
        var custom = new Flag();
        Flag? returned = null;
        double afterSeconds = -1;
        int afterRoutineFrame = -1;
        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }

        HostPump.Run(host, async () =>
        {
            int start = Time.FrameCount;
            // Each yield of null costs one frame, so the two yields move the frame count by
            // exactly 2.
            await TwoFrames();
            afterRoutineFrame = Time.FrameCount - start;
            await new WaitForSeconds(0.5f);
            afterSeconds = Time.GameTimeAsDouble;
            // The flag is raised before the await, so KeepWaiting is already false. Awaiting a
            // custom wait hands back the instance itself.
            custom.Raised = true;
            returned = await custom;
        });

        Assert.Equal(2, afterRoutineFrame);
        Assert.True(afterSeconds >= 0.5);
        Assert.Same(custom, returned);
    }

    [Fact]
    public void Await_RoutineThrows_RethrowsAtAwait()
    {
        using var host = TestHost.Create();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("in routine");
        }

        // An exception thrown inside the routine travels to the await instead of being lost in the
        // frame loop.
        var error = Assert.Throws<InvalidOperationException>(() => HostPump.Run(host, async () => await Failing()));
        Assert.Equal("in routine", error.Message);
    }

    [Fact]
    public void Await_AsyncOperation_ContinuesAtOnceWhenDoneElseOnFinish()
    {
        using var host = TestHost.Create();
        var done = new AsyncOperation();
        done.Finish();
        var later = new AsyncOperation();
        int stage = 0;
        async Task Flow()
        {
            await done;
            stage = 1;
            await later;
            stage = 2;
        }

        Task flow = Flow();
        Assert.Equal(1, stage);
        // Finish runs the continuation before it returns, so stage is 2 without any host step.
        later.Finish();

        Assert.Equal(2, stage);
        Assert.True(flow.IsCompletedSuccessfully);
    }

    [Fact]
    public void GetResult_BeforeCompletion_ThrowsNotFinished()
    {
        using var host = TestHost.Create();
        var awaiter = new FrameAwaiter();
        var resultAwaiter = new AsyncResult<int>().GetAwaiter();

        Assert.Equal("The task is not finished yet", Assert.Throws<InvalidOperationException>(awaiter.GetResult).Message);
        // The awaiters for results, frames and engine operations share one message for early
        // access, so changing the text in one of them breaks this test.
        Assert.Equal("The task is not finished yet", Assert.Throws<InvalidOperationException>(() => resultAwaiter.GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<InvalidOperationException>(() => new AsyncOperation().GetAwaiter().GetResult()).Message);
        Assert.Equal("continuation", Assert.Throws<ArgumentNullException>(() => awaiter.OnCompleted(null!)).ParamName);
        Assert.Equal("asyncResult", Assert.Throws<ArgumentNullException>(() => new AsyncResultAwaiter<AsyncResult>(null!)).ParamName);
    }

    [Fact]
    public void TaskYieldInstruction_FaultedTask_FailsTheRoutineWithTaskException()
    {
        using var host = TestHost.Create();
        var source = new TaskCompletionSource<int>();
        IEnumerator Waiting()
        {
            // The routine yields the task wrapped as a nested routine, so it stays suspended for
            // as long as the task is pending.
            yield return source.Task.AsFrameRoutine();
        }

        FrameTask task = FrameTask.Run(Waiting());
        // The task is still open, so two frames must not finish the routine.
        host.RunFrames(2);
        Assert.False(task.IsDone);
        source.SetException(new InvalidOperationException("task failed"));
        host.RunFrames(2);

        Assert.True(task.IsFaulted);
        // The message is that of the task's own exception, so the AggregateException in which Task
        // stores failures has been unwrapped.
        Assert.Equal("task failed", task.Exception?.Message);
    }

    private sealed class Flag : CustomWait
    {
        public bool Raised { get; set; }

        /// <summary>
        /// Read by the wait to decide whether to go on, so setting Raised to true ends it.
        /// </summary>
        public override bool KeepWaiting => !Raised;
    }
}
