/*
 * Tests tasks driven by the frame loop: when a continuation runs or is cancelled, how combined
 * tasks end, and how delays and awaits follow the host's time. Each test creates a TestHost first,
 * and tasks that have to wait move on only while that host is run, through RunFrames, Advance or
 * HostPump.Run. Tasks made from plain delegates are already finished when Run returns, and several
 * tests rely on that by asserting without running a frame. Cancelled and OneFrameThenThrow supply
 * tasks that end badly, one at once and one a frame later.
 */
using System;
using System.Collections;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Tasks;

public class FrameTaskTests
{
    /// <summary>
    /// A row with runs false expects the continuation to be cancelled, not left pending. None runs
    /// it after any ending, and joined flags are alternatives: a failure under OnCanceled |
    /// OnFaulted runs because one of the two matches.
    /// </summary>
    [Theory]
    [InlineData("success", FrameTaskContinuationOptions.None, true)]
    [InlineData("failure", FrameTaskContinuationOptions.None, true)]
    [InlineData("cancel", FrameTaskContinuationOptions.None, true)]
    [InlineData("success", FrameTaskContinuationOptions.OnCompleted, true)]
    [InlineData("failure", FrameTaskContinuationOptions.OnCompleted, false)]
    [InlineData("cancel", FrameTaskContinuationOptions.OnCompleted, false)]
    [InlineData("cancel", FrameTaskContinuationOptions.OnCanceled, true)]
    [InlineData("success", FrameTaskContinuationOptions.OnCanceled, false)]
    [InlineData("failure", FrameTaskContinuationOptions.OnFaulted, true)]
    [InlineData("success", FrameTaskContinuationOptions.OnFaulted, false)]
    [InlineData("cancel", FrameTaskContinuationOptions.OnFaulted, false)]
    [InlineData("failure", FrameTaskContinuationOptions.OnCanceled | FrameTaskContinuationOptions.OnFaulted, true)]
    public void ContinueWith_Options_RunsOrCancelsByExecutabilityRule(string antecedent, FrameTaskContinuationOptions options, bool runs)
    {
        using var host = TestHost.Create();
        FrameTask first = antecedent switch
        {
            "success" => FrameTask.Run(() => { }),
            "failure" => FrameTask.Run(() => throw new InvalidOperationException("first")),
            _ => Cancelled(),
        };
        bool ran = false;

        // The antecedent has already ended and no frame follows, so the choice must be made inside
        // this call. For "failure" with OnCompleted, ran stays false and next is done and
        // cancelled.
        FrameTask next = first.ContinueWith(() => { ran = true; }, options);

        Assert.Equal(runs, ran);
        Assert.True(next.IsDone);
        Assert.Equal(!runs, next.IsCancelled);
    }

    [Fact]
    public void ContinueWith_FunctionAndRoutine_CompleteTheirTasks()
    {
        using var host = TestHost.Create();
        FrameTask first = FrameTask.Run(() => { });
        // Yields once before setting the promise, so its task needs a later frame. The text is
        // "after" only if the antecedent handed in is the completed one.
        IEnumerator Produce(FrameTask antecedent, IPromise<string> promise)
        {
            yield return null;
            promise.SetResult(antecedent.IsCompleted ? "after" : "?");
        }

        FrameTask<int> value = first.ContinueWith(_ => 5);
        FrameTask<string> routine = first.ContinueWith<string>(Produce);
        // The exception has to end up in the returned task; if it came out of ContinueWith or
        // RunFrames, the test would stop here.
        FrameTask failing = first.ContinueWith(_ => throw new InvalidOperationException("continuation"));
        host.RunFrames(2);

        Assert.Equal(5, value.Result);
        Assert.Equal("after", routine.Result);
        Assert.True(failing.IsFaulted);
    }

    [Fact]
    public void WhenAll_OneFailedOneSucceeded_FailsWithOneInnerException()
    {
        using var host = TestHost.Create();
        FrameTask ok = FrameTask.Run(() => { });
        FrameTask bad = FrameTask.Run(OneFrameThenThrow());

        FrameTask all = FrameTask.WhenAll(ok, bad);
        // One input has finished, but the other still waits at its yield, so the combined task
        // must stay open until both have ended.
        Assert.False(all.IsDone);
        host.RunFrames(2);

        Assert.True(all.IsFaulted);
        var aggregate = Assert.IsType<AggregateException>(all.Exception);
        Assert.Equal("late failure", Assert.Single(aggregate.InnerExceptions).Message);
    }

    [Fact]
    public void WhenAll_OneCancelledOneFailed_IsCancelled()
    {
        using var host = TestHost.Create();

        // Cancellation outranks failure: with one input of each kind the combined task counts as
        // cancelled.
        FrameTask all = FrameTask.WhenAll(Cancelled(), FrameTask.Run(() => throw new InvalidOperationException()));

        Assert.True(all.IsCancelled);
    }

    [Fact]
    public void WhenAll_TypedAndEmpty_CompleteWithValuesOrAtOnce()
    {
        using var host = TestHost.Create();

        FrameTask<int[]> values = FrameTask.WhenAll(FrameTask.Run(() => 1), FrameTask.Run(() => 2));

        // Values come back in argument order, so the first task's 1 stands before the second's 2.
        Assert.Equal(new[] { 1, 2 }, values.Result);
        Assert.True(FrameTask.WhenAll().IsCompleted);
        Assert.Throws<ArgumentNullException>(() => FrameTask.WhenAll(null!));
    }

    [Fact]
    public void WhenAny_FirstToFinish_IsTheResult()
    {
        using var host = TestHost.Create();
        FrameTask slow = FrameTask.Delay(1f);
        FrameTask fast = FrameTask.Delay(0.1f);

        FrameTask<FrameTask> any = FrameTask.WhenAny(slow, fast);
        // After 0.2 s the 0.1 s delay has ended and the 1 s delay has not. The result is the
        // winning task itself, and the loser is left running rather than cancelled.
        host.Advance(0.2);

        Assert.Same(fast, any.Result);
        Assert.False(slow.IsDone);
    }

    [Fact]
    public void Delay_TimeScaleZero_CompletesAfterRealTime()
    {
        using var host = TestHost.Create();
        Time.TimeScale = 0f;

        FrameTask delay = FrameTask.Delay(0.5f);
        // Scaled time stands still at scale 0, so only real time can end the delay. At 0.45 s it
        // is still short of 0.5 s, and the next 0.05 s completes it.
        host.Advance(0.45, 0.05f);
        Assert.False(delay.IsDone);
        host.Advance(0.05, 0.05f);

        Assert.True(delay.IsCompleted);
        // The margin of 1e-6 allows for rounding when the frame times are added up.
        Assert.True(Time.RealtimeSinceStartup >= 0.5 - 1e-6);
    }

    [Fact]
    public void Await_FrameTaskWithValue_GivesValueOnMainThread()
    {
        using var host = TestHost.Create();
        IEnumerator Producing(IPromise<int> promise)
        {
            yield return null;
            promise.SetResult(21);
        }

        int got = 0;
        // The await binds before the multiplication, so the promised 21 is doubled to 42 once the
        // routine has passed its yield.
        HostPump.Run(host, async () => got = await FrameTask.Run<int>(Producing) * 2);

        Assert.Equal(42, got);
    }

    /// <summary>
    /// The 10 s delay cannot run out before the Cancel that follows at once, so cancellation is the
    /// only way this task ends.
    /// </summary>
    private static FrameTask Cancelled()
    {
        FrameTask task = FrameTask.Delay(10f);
        task.AsyncResult.Cancel();
        return task;
    }

    /// <summary>
    /// The yield puts the throw on a later frame, after WhenAll has been called on a task that is
    /// still running.
    /// </summary>
    private static IEnumerator OneFrameThenThrow()
    {
        yield return null;
        throw new InvalidOperationException("late failure");
    }
}
