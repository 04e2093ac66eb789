/*
 * Runs one set of scheduling tests against two timer executors, one driven by frames and one by
 * threads. The abstract class builds a host and an unstarted executor for each test, and the tests
 * call Start themselves before scheduling. Derived classes supply the executor, two ways to let
 * its clock move, and a flag for the one behaviour that differs, the end command on cancel. Shared
 * tests therefore wait only through PassMilliseconds and Until. Commands may run on other threads,
 * so counters use Interlocked or Volatile and recorded calls go to concurrent queues.
 */
using System;
using System.Collections.Concurrent;
using System.Linq;
using System.Threading;
using Carom.Engine.Headless;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Tests.Async.Execution;

/// <summary>
/// The behaviour every timer executor shares, run against each of them: the frame executor on the
/// virtual clock, the thread executor in short, bounded real time.
/// </summary>
public abstract class TimerExecutorContract : IDisposable
{
    /// <summary>
    /// CreateExecutor is virtual and runs here before the body of any derived constructor, so an
    /// override must not depend on state set there. The host is made first, so it already exists
    /// when the executor is built.
    /// </summary>
    protected TimerExecutorContract()
    {
        Host = TestHost.Create();
        Executor = CreateExecutor();
    }

    protected HeadlessHost Host { get; }

    protected ITimerExecutor Executor { get; }

    [Fact]
    public void Delay_WhenDue_RunsOnceAndCompletes()
    {
        Executor.Start();
        int runs = 0;

        // Long enough that a busy machine cannot let it fall due before the next line looks.
        IAsyncResult plain = Executor.Delay(() => { Interlocked.Increment(ref runs); }, 250);
        IAsyncResult<string> typed = Executor.Delay(() => "value", TimeSpan.FromMilliseconds(250));
        Assert.False(plain.IsDone);
        Until(() => plain.IsDone && typed.IsDone);
        // Waits past completion so that a wrongly repeated run would show up in the count.
        PassMilliseconds(60);

        Assert.Equal(1, runs);
        Assert.Null(plain.Exception);
        Assert.Equal("value", typed.Result);
    }

    [Fact]
    public void Delay_CommandThrows_FailsTheTask()
    {
        Executor.Start();

        // The explicit Action selects the overload that returns no value. The exception ends up in
        // the task and is not thrown at the scheduling caller.
        IAsyncResult task = Executor.Delay(new Action(() => throw new InvalidOperationException("command")), 20);
        Until(() => task.IsDone);

        Assert.Equal("command", task.Exception?.Message);
    }

    [Fact]
    public void Delay_CancelledBeforeDue_NeverRunsAndReportsCancelled()
    {
        Executor.Start();
        int runs = 0;
        IAsyncResult task = Executor.Delay(() => { Interlocked.Increment(ref runs); }, 40);

        Assert.True(task.Cancel());
        // Only the call that actually cancels returns true, and a repeat on a finished task
        // returns false.
        Assert.False(task.Cancel());
        // 80 ms is twice the delay, so the command would have run by now if the cancel had left it
        // scheduled.
        PassMilliseconds(80);

        Assert.Equal(0, runs);
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void FixedRate_RunsEveryPeriodUntilCancelled()
    {
        Executor.Start();
        int runs = 0;
        IAsyncResult task = Executor.FixedRate(() => { Interlocked.Increment(ref runs); }, 0, 20);

        Until(() => Volatile.Read(ref runs) >= 3);
        // A repeating task stays open however often it has run; here only the cancel completes it.
        Assert.False(task.IsDone);
        Assert.True(task.Cancel());
        // Read after the cancel, so that runs made before it are not counted as late ones.
        int atCancel = Volatile.Read(ref runs);
        PassMilliseconds(80);

        Assert.True(task.IsCancelled);
        // A run already handed to a worker when the cancel came may still finish.
        Assert.InRange(Volatile.Read(ref runs), atCancel, atCancel + 1);
    }

    [Fact]
    public void FixedRateAtDuration_100msFor300ms_UpdatesAt0To300AndEndsOnceBeforeLast()
    {
        Executor.Start();
        var calls = new ConcurrentQueue<string>();

        // The arguments are a start delay of 0, a period of 100 and a duration of 300 ms. Updates
        // receive the elapsed time 0, 100, 200 and 300, and the end command comes just before the
        // last one, which gives five calls.
        IAsyncResult task = Executor.FixedRateAtDuration(t => calls.Enqueue(t.ToString(System.Globalization.CultureInfo.InvariantCulture)), () => calls.Enqueue("end"), 0L, 100L, 300L);
        Until(() => calls.Count >= 5);
        // One and a half periods more, enough for a sixth call to appear if the task had not
        // ended.
        PassMilliseconds(150);

        Assert.Equal(new[] { "0", "100", "200", "end", "300" }, calls.ToArray());
        // A duration task that runs its full course finishes in the cancelled state, so
        // IsCancelled does not tell callers that somebody stopped it.
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void FixedRateAtDuration_EndCommandThatThrows_RunsOnceAndStillEndsTheTask()
    {
        Executor.Start();
        int ends = 0;
        IAsyncResult task = Executor.FixedRateAtDuration(_ => { }, () =>
        {
            Interlocked.Increment(ref ends);
            throw new InvalidOperationException("end failed");
        }, 0L, 100L, 200L);

        Until(() => task.IsDone);
        // Several periods beyond the 200 ms duration, so an end command retried after its
        // exception would be counted.
        PassMilliseconds(500);

        Assert.True(task.IsCancelled);
        Assert.Equal(1, Volatile.Read(ref ends));
    }

    [Fact]
    public void FixedRateAtDuration_CancelledByCaller_RunsEndCommandOnlyOnExecutorsThatEndOnCancel()
    {
        Executor.Start();
        int ends = 0;
        // The first update is a full second away, so the cancel below comes before any update is
        // due.
        IAsyncResult task = Executor.FixedRateAtDuration(_ => { }, () => Interlocked.Increment(ref ends), 1000L, 1000L, null);

        Assert.True(task.Cancel());
        Assert.False(task.Cancel());

        Assert.True(task.IsCancelled);
        // The count is read without waiting, so an executor that ends on cancel must have run the
        // command by the time Cancel returns.
        Assert.Equal(EndCommandRunsOnCancel ? 1 : 0, ends);
    }

    [Fact]
    public void Stop_PendingTasks_AreCancelledAndLaterSchedulingThrows()
    {
        // Scheduling before Start throws from the call itself and gives no failed task. Any
        // exception type is accepted, and only the message is fixed.
        Exception notStarted = Assert.ThrowsAny<Exception>(() => Executor.Delay(() => { }, 10));
        Assert.Equal("The ScheduledExecutor isn't started.", notStarted.Message);
        Executor.Start();
        IAsyncResult once = Executor.Delay(() => { }, 1000);
        IAsyncResult repeating = Executor.FixedRate(() => { }, 1000, 1000);

        // Both tasks are a second from due, and no time is pumped after this call, so Stop itself
        // has to cancel them before it returns.
        Executor.Stop();

        Assert.True(once.IsCancelled);
        Assert.True(repeating.IsCancelled);
        // A stopped executor refuses work with the same message as one that was never started.
        Exception stopped = Assert.ThrowsAny<Exception>(() => Executor.FixedRate(() => { }, 0, 10));
        Assert.Equal("The ScheduledExecutor isn't started.", stopped.Message);
    }

    public void Dispose()
    {
        // The executor goes first, while the host it was created under still exists.
        Executor.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether a caller's cancel of a duration task runs its end command on this executor.</summary>
    protected abstract bool EndCommandRunsOnCancel { get; }

    /// <summary>
    /// Must return an executor that is not started, because the stop test first checks that
    /// scheduling is refused.
    /// </summary>
    protected abstract ITimerExecutor CreateExecutor();

    /// <summary>Lets about <paramref name="milliseconds"/> of the executor's clock pass, frames included.</summary>
    protected abstract void PassMilliseconds(int milliseconds);

    /// <summary>Lets the executor's clock run until <paramref name="condition"/> holds, bounded.</summary>
    protected abstract void Until(Func<bool> condition);
}

/// <summary>
/// Runs the shared tests on virtual time, where a wait costs frames and no real delay, and adds
/// cases that need control over single frames.
/// </summary>
public sealed class FrameTimerExecutorTests : TimerExecutorContract
{
    // Frames of one fixed step each, so the executor's fixed-step clock moves 20 ms a frame.
    private const float Frame = 0.02f;

    [Fact]
    public void Delay_TwoTasksDueInSameFrame_RunInThatFrameSmallerDelayFirst()
    {
        Executor.Start();
        var order = new ConcurrentQueue<int>();
        Executor.Delay(() => order.Enqueue(30), 30);
        Executor.Delay(() => order.Enqueue(10), 10);

        // One frame of 40 ms makes both tasks due together. The longer delay was scheduled first,
        // so the expected order shows that due time decides and not order of registration.
        Host.Step(0.04f);

        Assert.Equal(new[] { 10, 30 }, order);
    }

    [Fact]
    public void FixedRate_PeriodShorterThanFrame_CatchesUpSeveralRunsInOneFrame()
    {
        Executor.Start();
        var frames = new ConcurrentQueue<int>();
        Executor.FixedRate(() => frames.Enqueue(Carom.Engine.Loop.Time.FrameCount), 0, 5);

        Host.Step(Frame);
        Host.Step(Frame);

        // Fixed time 0.02 after frame 1: runs due at 0, 5, 10, 15 and 20 ms; 20 ms more after frame 2.
        Assert.Equal(5, frames.Count(f => f == 1));
        // Due at 25, 30, 35 and 40 ms. The run at 20 ms already belonged to frame 1 and is not
        // repeated.
        Assert.Equal(4, frames.Count(f => f == 2));
    }

    [Fact]
    public void Delay_TimeScaleZero_WaitsForGameTime()
    {
        Executor.Start();
        Carom.Engine.Loop.Time.TimeScale = 0f;
        IAsyncResult task = Executor.Delay(() => { }, 20);

        // Ten frames of 20 ms would cover the delay ten times over, but with a time scale of zero
        // the executor's clock stands still.
        Host.RunFrames(10, Frame);
        Assert.False(task.IsDone);
        Carom.Engine.Loop.Time.TimeScale = 1f;
        Host.RunFrames(2, Frame);

        Assert.True(task.IsDone);
    }

    [Fact]
    public void Once_SchedulesOnItsOwnStartedExecutor()
    {
        bool ran = false;

        // Once is static and brings its own running executor. The one held by this test class is
        // never started here.
        IAsyncResult task = FrameTimerExecutor.Once(40, () => ran = true);
        Host.RunFrames(3, Frame);

        Assert.True(ran);
        Assert.True(task.IsDone);
    }

    /// <summary>
    /// On this executor a caller's cancel drops the end command, so the shared cancel test expects
    /// zero runs.
    /// </summary>
    protected override bool EndCommandRunsOnCancel => false;

    protected override ITimerExecutor CreateExecutor() => new FrameTimerExecutor();

    protected override void PassMilliseconds(int milliseconds) => Host.Advance(milliseconds / 1000.0, Frame);

    /// <summary>
    /// RunUntil returns false when its bound is reached first, and the assertion turns that into a
    /// test failure.
    /// </summary>
    protected override void Until(Func<bool> condition) => Assert.True(Host.RunUntil(condition, 500, Frame));
}

public sealed class ThreadTimerExecutorTests : TimerExecutorContract
{
    [Fact]
    public void Delay_CommandRunsOffTheMainAndSchedulingThreads()
    {
        Executor.Start();
        int commandThread = -1;
        IAsyncResult task = Executor.Delay(() => { commandThread = Environment.CurrentManagedThreadId; }, 10);

        Until(() => task.IsDone);

        // The test thread both schedules the command and steps the host, so one comparison covers
        // both roles.
        Assert.NotEqual(Environment.CurrentManagedThreadId, commandThread);
        Assert.Null(task.Exception);
    }

    protected override bool EndCommandRunsOnCancel => true;

    protected override ITimerExecutor CreateExecutor() => new ThreadTimerExecutor();

    protected override void PassMilliseconds(int milliseconds)
    {
        // The executor's threads need real time to pass. The single frame afterwards gives the
        // host a chance to do its own work.
        Thread.Sleep(milliseconds);
        Host.Step();
    }

    protected override void Until(Func<bool> condition) => HostPump.Until(Host, condition);
}
