/*
 * Checks in which frame routines, waits, posted actions and fixed steps run, and how the clock
 * moves. A Recorder component starts routines whose Trace enumerators write entries such as
 * "n.resume@2" to a journal, the number being the frame count. StartRoutine runs a routine up to
 * its first yield at once, so a start before any step is logged as frame 0; later parts run while
 * the host steps. The tests compare the journal with the expected entries, so both the order and
 * the frame matter.
 */
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Loop;

public sealed class RoutineTests
{
    /// <summary>
    /// Scaled waits count game time: at scale 0.5 a 0.1 s frame adds 0.05 s, so 0.5 s takes 10
    /// frames. Realtime waits ignore the scale, so 0.3 s ends in frame 3 even at scale 0. A wait of
    /// zero seconds still costs one frame.
    /// </summary>
    public static TheoryData<string, float, float, int> TimedWaits => new()
    {
        // wait kind, seconds, time scale, frame (of 0.1 s each) in which the routine resumes
        { "scaled", 0.5f, 1f, 5 },
        { "scaled", 0.5f, 0.5f, 10 },
        { "scaled", 0f, 1f, 1 },
        { "realtime", 0.5f, 0.5f, 5 },
        { "realtime", 0.3f, 0f, 3 },
    };

    [Theory]
    [MemberData(nameof(TimedWaits))]
    public void TimedWait_ResumesInTheFrameThatReachesItsTime(string kind, float seconds, float scale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        Time.TimeScale = scale;
        object wait = kind == "scaled" ? new WaitForSeconds(seconds) : new WaitForSecondsRealtime(seconds);
        r.StartRoutine(r.Trace("w", wait));

        // Twelve frames cover the longest row, which needs 10. The frame is part of the entry, so
        // a resume one frame early or late fails too.
        host.RunFrames(12, 0.1f);

        Assert.Contains("w.resume@" + expectedFrame, journal);
    }

    [Fact]
    public void Null_ResumesNextFrame_NotInTheFrameItWasStarted()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        // Moves the frame count to 1 first, which shows that begin carries the frame of the
        // StartRoutine call.
        host.Step();
        r.StartRoutine(r.Trace("n", null, null));
        Assert.Equal(["n.begin@1"], Routines(journal));

        host.Step();
        host.Step();
        // Each null costs one frame, but the code after the last one runs on to its end in the
        // same frame, hence resume@3 and end@3.
        Assert.Equal(["n.begin@1", "n.resume@2", "n.resume@3", "n.end@3"], Routines(journal));
    }

    [Fact]
    public void WaitWhileAndWaitUntil_CheckEveryFrameAfterUpdate()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        // Both lambdas capture this variable and read it anew at each check, with opposite sense,
        // so one assignment releases both routines.
        bool gate = true;
        r.StartRoutine(r.Trace("while", new WaitWhile(() => gate)));
        r.StartRoutine(r.Trace("until", new WaitUntil(() => !gate)));
        host.RunFrames(3);
        Assert.DoesNotContain(journal, e => e.Contains(".resume", System.StringComparison.Ordinal));

        gate = false;
        host.Step();
        Assert.Contains("while.resume@4", journal);
        Assert.Contains("until.resume@4", journal);
    }

    [Fact]
    public void CustomWait_ResumesWhenKeepWaitingTurnsFalse()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        var countdown = new Countdown(3);
        r.StartRoutine(r.Trace("c", countdown));
        host.RunFrames(5);
        // The countdown drops once per check, so frame 3 also proves that KeepWaiting is read once
        // per frame; a second read in a frame would end the wait sooner.
        Assert.Contains("c.resume@3", journal);
    }

    [Fact]
    public void NestedEnumerator_FirstStepRunsAtOnce_AndOuterContinuesWhenItEnds()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        host.Step();
        r.StartRoutine(Outer(r, journal));
        Assert.Equal(["outer.begin@1", "inner.begin@1"], Routines(journal));

        // The inner routine ends in frame 2 and the outer one goes on in that same frame; nesting
        // adds no frame of delay.
        host.Step();
        Assert.Equal(["outer.begin@1", "inner.begin@1", "inner.resume@2", "inner.end@2", "outer.after@2"], Routines(journal));
    }

    [Fact]
    public void YieldedRoutineAndAsyncOperation_ResumeWhenTheyFinish()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        var operation = new AsyncOperation();
        // Two nulls let the child resume in frames 1 and 2 and finish in frame 2.
        Routine child = r.StartRoutine(r.Trace("child", null, null));
        r.StartRoutine(r.Trace("waits-routine", child));
        r.StartRoutine(r.Trace("waits-op", operation));
        host.RunFrames(3);
        // The child ends earlier in the same pass, so the waiter resumes in that frame.
        Assert.Contains("waits-routine.resume@2", journal);
        Assert.DoesNotContain(journal, e => e.StartsWith("waits-op.resume", System.StringComparison.Ordinal));

        float seen = -1f;
        operation.ReportProgress(0.4f);
        Assert.Equal(0.4f, operation.Progress);
        operation.Finish();
        // Subscribing after Finish must still call the handler, and at once: seen is checked
        // before another frame runs. Finish has also raised the progress from 0.4 to 1.
        operation.Completed += op => seen = op.Progress;
        Assert.Equal(1f, seen);
        host.Step();
        Assert.Contains("waits-op.resume@4", journal);
    }

    [Fact]
    public void StopRoutine_ByHandleOrEnumerator_StopsIt()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        Routine a = r.StartRoutine(r.Trace("a", null, null));
        // The enumerator is kept because StopRoutine finds the routine by this very object;
        // another Trace call would give a different one.
        IEnumerator bEnumerator = r.Trace("b", null, null);
        r.StartRoutine(bEnumerator);

        r.StopRoutine(a);
        r.StopRoutine(bEnumerator);
        host.RunFrames(3);

        Assert.True(a.IsDone);
        // Both routines logged their begin inside StartRoutine, before they were stopped, and
        // nothing after it.
        Assert.Equal(["a.begin@0", "b.begin@0"], Routines(journal));
    }

    [Fact]
    public void DestroyedOwner_StopsItsRoutinesAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var r = NewRecorder(journal);
        Routine routine = r.StartRoutine(r.Trace("x", null, null, null));
        // Destroy takes effect at the end of the frame, so the routine still resumes in frame 1.
        // Its other two nulls would have led to resumes in frames 2 and 3, which must be missing.
        SceneObject.Destroy(r.SceneObject);
        host.RunFrames(3);

        Assert.True(routine.IsDone);
        Assert.Equal(["x.begin@0", "x.resume@1"], Routines(journal));
    }

    [Fact]
    public void ThrowingRoutine_IsLoggedAndEnds()
    {
        using var host = new HeadlessHost();
        var r = NewRecorder([]);
        Routine routine = r.StartRoutine(Throws());
        host.Step();
        Assert.True(routine.IsDone);
        // The exception does not leave Step; it ends the routine and reaches the host's error log.
        Assert.Contains(host.LoggedErrors, e => e.Contains("routine failed", System.StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingCustomWait_FailsItsRoutineAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var r = NewRecorder([]);
        Routine routine = r.StartRoutine(r.Trace("w", new WaitUntil(() => throw new System.InvalidOperationException("bad wait"))));
        // A true result shows that the exception from the predicate did not stop the loop.
        Assert.True(host.Step());
        Assert.True(routine.IsDone);
        Assert.Contains(host.LoggedErrors, e => e.Contains("bad wait", System.StringComparison.Ordinal));
    }

    [Fact]
    public void Post_FromAnotherThread_RunsOnTheMainThreadNextFrame()
    {
        using var host = new HeadlessHost();
        int ranOn = -1;
        var worker = new System.Threading.Thread(() => host.Runtime.Post(() => ranOn = System.Environment.CurrentManagedThreadId));
        worker.Start();
        // Joining makes sure the action is already queued, so the -1 below means it is waiting for
        // a frame and not that the worker was late.
        worker.Join();
        Assert.Equal(-1, ranOn);

        host.Step();
        Assert.Equal(System.Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void FixedSteps_FollowElapsedGameTime_AndAreCapped()
    {
        using var host = new HeadlessHost();
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        host.Step(0.01f); // starts the counter
        // Fifty steps fit in 1 s at the default step of 0.02 s. A frame of 0.05 s holds two and a
        // half steps, so the remainder has to carry over to the next frame.
        host.Advance(1.0, 0.05f);
        Assert.Equal(50, counter.Steps);

        counter.Steps = 0;
        host.Step(5f); // a stall: the frame is capped, and so are its steps
        Assert.Equal(EngineRuntime.MaxFixedStepsPerFrame, counter.Steps);
    }

    [Fact]
    public void Advance_WithATargetFrameRate_MovesTimeByExactlyTheSecondsAsked()
    {
        using var host = new HeadlessHost();
        Carom.Engine.Platform.Application.TargetFrameRate = 120;
        // 1.8 s is 216 frames at 120 per second. Six decimals are far finer than one frame (about
        // 0.0083 s), so a frame too many or too few fails.
        host.Advance(1.8);
        Assert.Equal(1.8, Time.GameTimeAsDouble, 6);
        Assert.Equal(1.8, Time.RealtimeSinceStartup, 6);
    }

    [Fact]
    public void Time_ScaledDeltaIsCappedAndUnscaledIsNot()
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 2f;
        host.Step(1f);
        Assert.Equal(1f, Time.UnscaledDeltaTime);
        // The cap applies before the scale: the 1 s frame is first cut to MaximumDeltaTime and
        // then doubled. Real time and the unscaled delta keep the full second.
        Assert.Equal(Time.MaximumDeltaTime * 2f, Time.DeltaTime, 5);
        Assert.Equal(1.0, Time.RealtimeSinceStartup, 6);
        Assert.Equal(1, Time.FrameCount);
    }

    private static IEnumerator Outer(Recorder r, List<string> journal)
    {
        journal.Add("outer.begin@" + Time.FrameCount);
        // The cast makes null one wait in Trace's argument list; a bare null would be taken as the
        // whole array.
        yield return r.Trace("inner", (object?)null);
        journal.Add("outer.after@" + Time.FrameCount);
    }

    /// <summary>
    /// Yields once before it throws, so the exception comes up during a frame and not inside
    /// StartRoutine.
    /// </summary>
    private static IEnumerator Throws()
    {
        yield return null;
        throw new System.InvalidOperationException("routine failed");
    }

    /// <summary>
    /// Needs a running host, since the scene object joins the current runtime; each test makes its
    /// host first.
    /// </summary>
    private static Recorder NewRecorder(List<string> journal)
    {
        var r = new SceneObject("host").AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }

    /// <summary>
    /// Drops the entries that begin with "r." and keeps the rest in order. A routine traced under
    /// the name "r" would be lost here as well.
    /// </summary>
    private static List<string> Routines(List<string> journal) => journal.FindAll(e => !e.StartsWith("r.", System.StringComparison.Ordinal));

    private sealed class Countdown(int frames) : CustomWait
    {
        private int left = frames;

        /// <summary>
        /// Reading this property changes it: from 3 the reads see 2, 1 and 0, so the third one
        /// answers false.
        /// </summary>
        public override bool KeepWaiting => --left > 0;
    }

    private sealed class FixedCounter : Behaviour
    {
        public int Steps { get; set; }

        protected internal override void FixedUpdate() => Steps++;
    }
}
