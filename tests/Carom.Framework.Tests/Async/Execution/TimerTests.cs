/*
 * Tests Timer, both its awaitable waits and its registered callbacks, against game time that moves
 * only when a test steps the host. Every test creates its host before using Timer, because timers
 * belong to a manager object living on the current host. Most tests advance in frames of 0.25
 * seconds, which keeps elapsed times exact and lets due times be compared without tolerance. The
 * cases cover completion, pausing, looping, cancelling, destroyed owners, host changes and scene
 * loads.
 */
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Execution;

public class TimerTests
{
    // A frame length that adds up exactly in binary, so "1.5 seconds passed" falls on a frame.
    private const float Frame = 0.25f;

    [Fact]
    public void WaitAsync_OneAndAHalfSeconds_ReachesProgressOneInTheCompletingFrame()
    {
        using var host = TestHost.Create();
        IProgressResult<float> wait = Timer.WaitAsync(1.5f);
        var progress = new List<float>();
        wait.Callbackable().OnProgressCallback(progress.Add);
        int completedFrame = -1;
        float progressAtCompletion = -1f;
        wait.Callbackable().OnCallback(r =>
        {
            completedFrame = Time.FrameCount;
            // Progress is read inside the completion callback, so it must already be 1 before
            // completion is raised and not only afterwards.
            progressAtCompletion = r.Progress;
        });

        // Five frames make 1.25 seconds, one frame short. The sixth reaches 1.5 and completes the
        // wait.
        host.RunFrames(5, Frame);
        Assert.False(wait.IsDone);
        host.Step(Frame);

        Assert.Equal(6, completedFrame);
        Assert.Equal(1f, progressAtCompletion);
        // Sixths have no exact binary form, so the progress values are compared with a small
        // tolerance.
        Assert.Equal(new[] { 1 / 6f, 2 / 6f, 3 / 6f, 4 / 6f, 5 / 6f, 1f }, progress, new FloatComparer());
    }

    [Fact]
    public void WaitAsync_TimeScaleZero_WaitsUntilGameTimeMovesAgain()
    {
        using var host = TestHost.Create();
        IProgressResult<float> wait = Timer.WaitAsync(0.5f);

        Time.TimeScale = 0f;
        // Eight frames would be 2 seconds of unscaled time, four times the wait, and still must
        // not count.
        host.RunFrames(8, Frame);
        Assert.False(wait.IsDone);
        Time.TimeScale = 1f;
        host.RunFrames(2, Frame);

        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Resume_AfterTwoSecondsPaused_FiresTwoSecondsLater()
    {
        using var host = TestHost.Create();
        float firedAt = -1f;
        Timer timer = Timer.Register(1f, () => firedAt = Time.GameTime);
        host.Step(Frame);

        timer.Pause();
        host.Advance(2, Frame);
        timer.Resume();
        host.Advance(2, Frame);

        // 0.25 seconds ran before the pause, 2 passed while paused, and the remaining 0.75 follow:
        // 0.25 + 2 + 0.75 = 3.
        Assert.Equal(3f, firedAt);
        Assert.True(timer.IsDone);
    }

    [Fact]
    public void Register_Looped_FiresOncePerPeriodAndNeverEndsByItself()
    {
        using var host = TestHost.Create();
        int fired = 0;
        Timer timer = Timer.Register(0.5f, () => fired++, isLooped: true);

        // 2 seconds hold four periods of 0.5, and the last falls exactly on the final frame.
        host.Advance(2, Frame);

        Assert.Equal(4, fired);
        Assert.False(timer.IsDone);
        timer.Cancel();
        Assert.True(timer.IsDone);
        host.Advance(1, Frame);
        Assert.Equal(4, fired);
    }

    [Fact]
    public void Register_OwnerDestroyed_DropsTimerWithoutCompletion()
    {
        using var host = TestHost.Create();
        var owner = new SceneObject("owner").AddComponent<Marker>();
        bool completed = false;
        Timer timer = Timer.Register(1f, () => completed = true, autoDestroyOwner: owner);

        host.Step(Frame);
        SceneObject.Destroy(owner.SceneObject);
        // Brings the total to 1.25 seconds, past the due time, so a timer that outlived its owner
        // would have fired.
        host.Advance(1, Frame);

        Assert.False(completed);
        Assert.True(timer.IsOwnerDestroyed);
        // IsDone covers more than completion: a timer dropped with its owner is done although its
        // callback never ran.
        Assert.True(timer.IsDone);
    }

    [Fact]
    public void RegisterFrame_CompletesOnALaterFrameNotInTheRegisteringCall()
    {
        using var host = TestHost.Create();
        host.Step(Frame);
        bool fired = false;

        Timer.RegisterFrame(() => fired = true);
        Assert.False(fired);
        host.Step(Frame);

        Assert.True(fired);
    }

    [Fact]
    public void CancelAndTrigger_RunsCompletionOnceThenCancels()
    {
        using var host = TestHost.Create();
        int fired = 0;
        Timer timer = Timer.Register(5f, () => fired++);

        timer.CancelAndTrigger();
        // The first call has already run the callback and cancelled the timer, so this one must do
        // nothing.
        timer.CancelAndTrigger();
        // Runs past the 5 second due time to show that the timer does not fire again by itself.
        host.Advance(6, Frame);

        Assert.Equal(1, fired);
        Assert.True(timer.IsCancelled);
    }

    [Fact]
    public void CancelAllRegisteredTimers_CancelsActiveTimers()
    {
        using var host = TestHost.Create();
        bool fired = false;
        Timer timer = Timer.Register(1f, () => fired = true);
        host.Step(Frame);

        Timer.CancelAllRegisteredTimers();
        // The cancelled timer still reports the one frame it had run.
        Assert.Equal(0.25f, timer.GetTimeElapsed());
        host.Advance(2, Frame);

        Assert.False(fired);
        Assert.True(timer.IsCancelled);
    }

    [Fact]
    public void Register_OnANewHost_UsesThatHostsManager()
    {
        using (var first = TestHost.Create())
        {
            // Leaves a timer pending when the first host is disposed. A manager kept from that
            // host would not be moved by the second one, and the timer below would never fire.
            Timer.Register(1f, () => { });
            first.Step(Frame);
        }

        using var second = TestHost.Create();
        bool fired = false;
        Timer.Register(0.25f, () => fired = true);
        second.RunFrames(2, Frame);

        Assert.True(fired);
        Assert.NotNull(SceneObject.Find("TimerManager"));
    }

    [Fact]
    public void SingleSceneLoad_WithPendingTimerAndWait_BothStillComplete()
    {
        using var host = TestHost.Create();
        SceneManager.Register("TimerTests.Next", _ => { });
        bool fired = false;
        Timer.Register(1f, () => fired = true);
        IProgressResult<float> wait = Timer.WaitAsync(1f);
        host.Step(Frame);

        // A single-mode load replaces the current scene while both are a quarter of the way
        // through, so their carriers have to survive it.
        SceneManager.LoadScene("TimerTests.Next", LoadSceneMode.Single);
        host.Advance(1.5, Frame);

        Assert.True(fired);
        Assert.True(wait.IsDone);
        Assert.Equal(1f, wait.Progress);
    }

    /// <summary>
    /// The first row allows one frame either side of 3 seconds, since the target comes from the
    /// real clock and the wait runs on game time. In the second row the instant is already past:
    /// the wait is still open right after the call but ends within two frames.
    /// </summary>
    [Theory]
    [InlineData(3.0, 2.75, 3.25)]
    [InlineData(-5.0, 0.0, 0.5)]
    public void WaitTillAsync_AnInstant_CompletesWhenGameTimeReachesIt(double secondsFromNow, double notYetAt, double doneBy)
    {
        using var host = TestHost.Create();
        IProgressResult<float> wait = Timer.WaitTillAsync(System.DateTime.Now.Ticks + (long)(secondsFromNow * System.TimeSpan.TicksPerSecond));

        host.Advance(notYetAt, Frame);
        bool doneEarly = wait.IsDone;
        host.Advance(doneBy - notYetAt, Frame);

        Assert.False(doneEarly);
        Assert.True(wait.IsDone);
    }

    private sealed class Marker : Behaviour
    {
    }

    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => System.Math.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values that Equals accepts as equal must share a hash code, and with a tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
