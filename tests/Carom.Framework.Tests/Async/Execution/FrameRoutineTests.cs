/*
 * Checks how enumerator routines run on the frames of a headless host, and how
 * InterceptableEnumerator wraps an enumerator with catch, condition and finally blocks. The frame
 * tests create a TestHost before starting a routine through Executors, then move time by hand with
 * RunFrames or Step, so nothing advances between those calls. A routine runs to its first yield
 * inside the starting call, and later steps belong to numbered frames. The result returned by the
 * start, or a promise passed in, carries the outcome that the assertions read. The
 * InterceptableEnumerator tests need no host and call MoveNext directly.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Async.Execution;

public class FrameRoutineTests
{
    [Fact]
    public void RunOnFrameRoutine_NestedRoutine_RunsItsFirstStepInSameFrame()
    {
        using var host = TestHost.Create();
        var frames = new List<string>();
        IEnumerator Inner()
        {
            frames.Add("inner@" + Time.FrameCount);
            yield return null;
            frames.Add("inner-end@" + Time.FrameCount);
        }

        IEnumerator Outer()
        {
            yield return null;
            frames.Add("outer@" + Time.FrameCount);
            yield return Inner();
            frames.Add("outer-end@" + Time.FrameCount);
        }

        IAsyncResult result = Executors.RunOnFrameRoutine(Outer());
        // Frame 1 resumes Outer after its bare yield and enters Inner without waiting, so both log
        // frame 1. Frame 2 ends Inner and resumes Outer at once, so both log frame 2. The third
        // frame adds no entry.
        host.RunFrames(3);

        Assert.Equal(new[] { "outer@1", "inner@1", "inner-end@2", "outer-end@2" }, frames);
        Assert.True(result.IsDone);
        Assert.Null(result.Exception);
    }

    [Fact]
    public void Cancel_RunningFrameResult_StopsRoutineAndFinallyRuleDoesNotCompleteAgain()
    {
        using var host = TestHost.Create();
        int steps = 0;
        IAsyncResult result = Executors.RunOnFrameRoutine(Counting(() => steps++));
        int callbacks = 0;
        result.Callbackable().OnCallback(_ => callbacks++);
        host.RunFrames(2);
        // The count is taken before the cancel, so one extra step in any of the three later frames
        // would make the final comparison fail.
        int stepsAtCancel = steps;

        Assert.True(result.Cancel());
        host.RunFrames(3);

        Assert.Equal(stepsAtCancel, steps);
        Assert.True(result.IsCancelled);
        Assert.IsType<OperationCanceledException>(result.Exception);
        // The cancel itself completes the result and raises this callback. The routine's own
        // ending must not raise it a second time.
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Cancel_FromWorker_StopsRoutineOnNextDrain()
    {
        using var host = TestHost.Create();
        int steps = 0;
        IAsyncResult result = Executors.RunOnFrameRoutine(Counting(() => steps++));
        // Join guarantees that the cancel has finished before the count is read. Frames move only
        // when this thread runs them, so the count is stable here, and not even the first frame
        // after the cancel may add a step.
        TestThread.Start(() => result.Cancel()).Join();
        int stepsAtCancel = steps;
        host.RunFrames(3);

        Assert.True(result.IsCancelled);
        Assert.Equal(stepsAtCancel, steps);
    }

    /// <summary>
    /// Each row holds a kind, the expected result and the expected error message. A null message
    /// means that the result must carry no exception.
    /// </summary>
    public static TheoryData<string, object?, string?> Endings => new()
    {
        { "untyped ends", null, null },
        { "typed ends without value", null, "No value given the Result" },
        { "typed sets value", 9, null },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void FinallyRule_RoutineEnds_CompletesByPromiseKind(string kind, object? expected, string? error)
    {
        using var host = TestHost.Create();
        // The parameter type of each lambda picks the overload. With IPromise a routine that
        // merely ends counts as success with a null result, while with IPromise<int> ending
        // without SetResult is a failure.
        IAsyncResult result = kind switch
        {
            "untyped ends" => Executors.RunOnFrameRoutine((IPromise _) => OneFrame()),
            "typed ends without value" => Executors.RunOnFrameRoutine((IPromise<int> _) => OneFrame()),
            _ => Executors.RunOnFrameRoutine((IPromise<int> p) => SetAfterFrame(p, 9)),
        };

        // The helpers yield once during the start, so one frame is enough to reach their end and
        // the second is spare.
        host.RunFrames(2);

        Assert.True(result.IsDone);
        Assert.Equal(error, result.Exception?.Message);
        // The value is read through the untyped interface, which gives the stored object. The
        // typed case without a value therefore shows null and not the int default 0.
        Assert.Equal(expected, result.Result);
    }

    [Fact]
    public void RunOnFrameRoutine_RoutineThrowsInNestedStep_FailsPromiseAndLogsError()
    {
        // Usings are disposed in reverse order, so the capture outlives the host and also covers
        // its disposal.
        using var log = new LogCapture();
        using var host = TestHost.Create();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("deep");
        }

        IEnumerator Outer()
        {
            yield return Failing();
        }

        // The caller supplies the promise here, so the exception has to travel from the nested
        // routine through Outer to this object. Nothing is thrown out of RunFrames.
        var promise = new AsyncResult<string>();
        Executors.RunOnFrameRoutine(Outer(), promise);
        host.RunFrames(2);

        Assert.Equal("deep", promise.Exception?.Message);
        Assert.Single(log.TextsAt(EngineLogLevel.Error), t => t.Contains("deep", StringComparison.Ordinal));
    }

    [Fact]
    public void RunOnFrameRoutine_ProgressPromise_ReportsProgressAndValue()
    {
        using var host = TestHost.Create();
        IEnumerator Loading(IProgressPromise<float, string> promise)
        {
            for (int i = 1; i <= 4; i++)
            {
                promise.UpdateProgress(i / 4f);
                yield return null;
            }

            promise.SetResult("loaded");
        }

        // The routine runs up to its first yield inside this call, so 0.25 is reported before a
        // progress callback exists. That is why the expected list starts at 0.5.
        IProgressResult<float, string> result = Executors.RunOnFrameRoutine<float, string>(Loading);
        var seen = new List<float>();
        result.Callbackable().OnProgressCallback(seen.Add);
        // Frames 1 to 3 report 0.5, 0.75 and 1, frame 4 leaves the loop and sets the value, and
        // frame 5 is spare.
        host.RunFrames(5);

        Assert.Equal(new[] { 0.5f, 0.75f, 1f }, seen);
        Assert.Equal("loaded", result.Result);
    }

    [Fact]
    public void WaitForDone_YieldedByRoutine_ResumesInTheFrameAfterCompletion()
    {
        using var host = TestHost.Create();
        var awaited = new AsyncResult<int>();
        int resumedFrame = -1;
        IEnumerator Waiting()
        {
            yield return awaited.WaitForDone();
            resumedFrame = Time.FrameCount;
        }

        Executors.RunOnFrameRoutine(Waiting());
        host.RunFrames(3);
        // Still -1 after three frames: the wait holds the routine for as long as the awaited
        // result is open.
        Assert.Equal(-1, resumedFrame);
        // Completing between frames does not resume the routine inside SetResult. It continues in
        // the next frame, which is frame 4.
        awaited.SetResult(1);
        host.Step();

        Assert.Equal(4, resumedFrame);
    }

    [Fact]
    public void RunOnFrameRoutine_NullPromise_IsArgumentNull()
    {
        using var host = TestHost.Create();

        // The null promise is rejected by the call itself, as a thrown exception and not as a
        // failed result.
        Assert.Equal("promise", Assert.Throws<ArgumentNullException>(() => Executors.RunOnFrameRoutine(OneFrame(), null!)).ParamName);
    }

    [Fact]
    public void InterceptableEnumerator_Throwing_RunsEveryCatchThenFinallyAndLogsFailingBlocks()
    {
        using var log = new LogCapture();
        IEnumerator Failing()
        {
            yield return 1;
            throw new InvalidOperationException("x");
        }

        var order = new List<string>();
        var wrapped = new InterceptableEnumerator(Failing());
        // This block fails while handling "x". Its own exception is logged as a warning and must
        // keep neither the next catch block nor the finally block from running.
        wrapped.RegisterCatchBlock(_ => throw new InvalidOperationException("catch block fails"));
        wrapped.RegisterCatchBlock(e => order.Add("catch:" + e.Message));
        wrapped.RegisterFinallyBlock(() => order.Add("finally"));

        Assert.True(wrapped.MoveNext());
        Assert.Equal(1, wrapped.Current);
        // The routine throws in this step, yet the wrapper swallows the exception, runs its blocks
        // and reports the end.
        Assert.False(wrapped.MoveNext());
        // Moving on after the end is allowed and must not run the blocks again, so the order list
        // keeps one entry of each kind.
        Assert.False(wrapped.MoveNext());

        Assert.Equal(new[] { "catch:x", "finally" }, order);
        Assert.Equal(1, log.Count(EngineLogLevel.Warning, "catch block fails"));
        Assert.Throws<NotSupportedException>(wrapped.Reset);
    }

    [Fact]
    public void InterceptableEnumerator_ConditionTurnsFalse_EndsWithFinallyOnce()
    {
        bool keepGoing = true;
        int finals = 0;
        var wrapped = new InterceptableEnumerator(Forever());
        // The inner enumerator never ends, so only this condition can stop it. It is asked again
        // on a later MoveNext, which is how the changed flag takes effect.
        wrapped.RegisterConditionBlock(() => keepGoing);
        wrapped.RegisterFinallyBlock(() => finals++);

        Assert.True(wrapped.MoveNext());
        keepGoing = false;
        Assert.False(wrapped.MoveNext());
        Assert.False(wrapped.MoveNext());
        Assert.Equal(1, finals);
    }

    private static IEnumerator Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Ends without touching any promise, which leaves the outcome to the rule the executor applies
    /// when a routine ends.
    /// </summary>
    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    private static IEnumerator SetAfterFrame(IPromise<int> promise, int value)
    {
        yield return null;
        promise.SetResult(value);
    }

    /// <summary>A routine that never ends by itself and calls <paramref name="step"/> once a frame.</summary>
    private static IEnumerator Counting(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }
}
