/*
 * Checks that work handed over by a worker thread is carried out in the very next frame, whatever
 * the fixed update setting, time scale or frame length. Each test starts a short-lived thread,
 * joins it so the hand-over is complete, and then steps the host. The time scale is static, so it
 * is set back to 1 in a finally block.
 */
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Framework.Async.Execution;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Execution;

/// <summary>Work queued from other threads reaches the main thread whether or not fixed steps run.</summary>
public class ExecutorDrainTests
{
    /// <summary>
    /// A time scale of 0 stops scaled time, and frame lengths run from 5 to 100 ms, so the rows
    /// vary how many fixed steps a frame may hold.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0.016f)]
    [InlineData(true, 1f, 0.005f)]
    [InlineData(false, 1f, 0.1f)]
    [InlineData(false, 0f, 0.016f)]
    public void QueuedWork_WithOrWithoutFixedSteps_RunsOnceInTheNextFrame(bool useFixedUpdate, float timeScale, float frame)
    {
        using var host = TestHost.Create();
        Executors.UseFixedUpdate = useFixedUpdate;
        Time.TimeScale = timeScale;
        try
        {
            host.Step(frame);
            var ranInFrames = new List<int>();
            TestThread.Start(() => Executors.RunOnMainThread(() => ranInFrames.Add(Time.FrameCount))).Join();
            int queuedAfter = Time.FrameCount;

            host.RunFrames(3, frame);

            // A single entry proves two things: the work ran in the first frame after queueing,
            // and the two later frames did not run it again.
            Assert.Equal([queuedAfter + 1], ranInFrames);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void StopFromAWorker_WithTheGamePaused_StopsTheRoutineOnTheNextFrame()
    {
        using var host = TestHost.Create();
        Executors.UseFixedUpdate = true;
        int steps = 0;
        IEnumerator Counting()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        IEnumerator routine = Counting();
        Executors.RunOnFrameRoutineNoReturn(routine);
        Time.TimeScale = 0f;
        try
        {
            host.RunFrames(2);
            TestThread.Start(() => Executors.StopFrameRoutine(routine)).Join();
            // The stop request from the worker takes effect during this frame, so the step count
            // is read only after it.
            host.Step();
            int afterStop = steps;
            host.RunFrames(3);

            Assert.Equal(afterStop, steps);
            // Without this check the test would also pass if the routine had never run while
            // paused.
            Assert.True(afterStop >= 2);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }
}
