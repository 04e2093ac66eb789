/*
 * Covers results that combine several others: MulAsyncResult, MulProgressResult with plain or
 * weighted progress, and SequenceProgress. The tests complete or update member results by hand,
 * then step a TestHost, because a group built from members finishes on a later frame and not
 * inside the call that completed its last member. Combined progress, by contrast, follows the
 * members at once and is checked before stepping. Callbacks must be registered before the updates
 * they are meant to record.
 */
using System;
using System.Collections.Generic;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Async.Result;

public class CombinedProgressTests
{
    [Fact]
    public void MulAsyncResult_NoMembers_IsDoneAtOnce()
    {
        using var host = TestHost.Create();

        // With nothing to wait for, the groups are done straight from the constructor, so the host
        // is never stepped here.
        Assert.True(new MulAsyncResult().IsDone);
        Assert.True(new MulProgressResult().IsDone);
        Assert.True(new SequenceProgress().IsDone);
    }

    [Fact]
    public void MulAsyncResult_ThirdMemberCompletes_GroupCompletesOnLaterFrameNotInTheCall()
    {
        using var host = TestHost.Create();
        var members = new[] { Done(), Done(), new AsyncResult() };
        var group = new MulAsyncResult(members);
        // Two of the three members are done, so the group reports 2/3 although the pending member
        // has reported nothing.
        Assert.Equal(2 / 3f, group.Progress, 5);

        members[2].SetException("failures do not matter");
        // Progress counts the failed member immediately, while IsDone stays false until the host
        // steps; the member's failure is not passed on to the group.
        Assert.Equal(1f, group.Progress);
        Assert.False(group.IsDone);
        host.Step();

        Assert.True(group.IsDone);
        Assert.Null(group.Exception);
    }

    [Fact]
    public void MulAsyncResult_AllMembersDoneWhenAdded_StillCompletes()
    {
        using var host = TestHost.Create();
        var group = new MulAsyncResult(Done(), Done());

        host.Step();

        Assert.True(group.IsDone);
    }

    /// <summary>
    /// Every current member is already done when the late one is added, yet the group's completion
    /// is still open until a frame runs. Adding before that point extends the wait, and three
    /// frames pass without the group finishing.
    /// </summary>
    [Fact]
    public void MulAsyncResult_MemberAddedBeforeTimerFires_IsWaitedFor()
    {
        using var host = TestHost.Create();
        var group = new MulAsyncResult(Done());
        var late = new AsyncResult();

        group.AddAsyncResult(late);
        host.RunFrames(3);
        Assert.False(group.IsDone);
        late.SetResult(null);
        host.Step();

        Assert.True(group.IsDone);
    }

    [Fact]
    public void MulAsyncResult_LastMemberCompletesOnWorker_GroupCallbacksRunOnMain()
    {
        using var host = TestHost.Create();
        var member = new AsyncResult();
        var group = new MulAsyncResult(member);
        int callbackThread = -1;
        group.Callbackable().OnCallback(_ => callbackThread = Environment.CurrentManagedThreadId);

        // Join guarantees that the member was completed on the worker before the main thread
        // starts pumping frames, so the callback's thread is the group's choice and not a matter
        // of timing.
        TestThread.Start(() => member.SetResult(null)).Join();
        HostPump.Until(host, () => group.IsDone);

        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
    }

    [Fact]
    public void MulProgressResult_HalfAndDoneMembers_ReportsMeanThreeQuarters()
    {
        using var host = TestHost.Create();
        var running = new ProgressResult<float>();
        var finished = new ProgressResult<float>();
        // A finished member counts as 1 whatever it last reported, so the 0.2 is ignored and the
        // mean is (0.5 + 1) / 2 = 0.75.
        finished.UpdateProgress(0.2f);
        finished.SetResult(null);
        var group = new MulProgressResult(running, finished);
        var seen = new List<float>();
        group.Callbackable().OnProgressCallback(seen.Add);

        running.UpdateProgress(0.5f);

        Assert.Equal(new[] { 0.75f }, seen);
        Assert.Equal(0.75f, group.Progress);
    }

    [Fact]
    public void MulProgressResult_OneFailedOneSucceeded_FailsWithFailureTextAndLineBreak()
    {
        using var host = TestHost.Create();
        var failing = new ProgressResult<float>();
        var succeeding = new ProgressResult<float>();
        var group = new MulProgressResult(failing, succeeding);
        var error = new InvalidOperationException("download broke");

        failing.SetException(error);
        succeeding.SetResult(null);
        Assert.False(group.IsDone);
        host.Step();

        Assert.True(group.IsDone);
        // The group's message holds the failed member's whole exception text, not just its
        // Message, followed by a line break. The member that succeeded adds nothing.
        Assert.Equal(error + "\n", group.Exception?.Message);
    }

    [Fact]
    public void MulProgressResultOfAmounts_TenOfHundredAndFiftyOfFiftyDone_ReportsPointFour()
    {
        using var host = TestHost.Create();
        var partial = new ProgressResult<Amount>();
        var complete = new ProgressResult<Amount>();
        // Completion overrides the reported 20 of 50, so this member counts as 50 of 50. Amounts
        // are summed before dividing: (10 + 50) / (100 + 50) = 0.4, not the mean of the two
        // ratios.
        complete.UpdateProgress(new Amount(20, 50));
        complete.SetResult(null);
        var group = new MulProgressResult<Amount>(partial, complete);

        partial.UpdateProgress(new Amount(10, 100));

        Assert.Equal(0.4f, group.Progress, 5);
        partial.SetResult(null);
        host.Step();
        Assert.True(group.IsDone);
    }

    [Fact]
    public void SequenceProgress_TwoSteps_ReportsQuarterTwoThirdsHalfAndOne()
    {
        using var host = TestHost.Create();
        var first = new ProgressResult<float>();
        var second = new ProgressResult<float>();
        int secondCreated = 0;
        // Steps are passed as factories, so the counter can show that the second one is created
        // only when the first completes, even after the first has reported full progress.
        var sequence = new SequenceProgress(() => first, () =>
        {
            secondCreated++;
            return second;
        });
        var seen = new List<float>();
        sequence.Callbackable().OnProgressCallback(seen.Add);

        first.UpdateProgress(0.5f);
        Assert.Equal(0, secondCreated);
        first.UpdateProgress(1f);
        first.SetResult(null);
        Assert.Equal(1, secondCreated);
        second.UpdateProgress(0f);
        second.UpdateProgress(1f);
        // Failure ends a step just as success does, and the sequence itself finishes without an
        // exception.
        second.SetException("a failed step still counts");
        Assert.False(sequence.IsDone);
        host.Step();

        // The values are not monotonic. Half of the first of two steps gives 0.25 and all of it
        // 0.5; its completion gives 2/3, and the second step's report of 0 brings the value back
        // to 0.5 before it climbs to 1. A consumer must therefore tolerate a drop between steps.
        Assert.Equal(new[] { 0.25f, 0.5f, 2 / 3f, 0.5f, 1f, 1f }, seen, new Near());
        Assert.True(sequence.IsDone);
        Assert.Null(sequence.Exception);
    }

    [Fact]
    public void SequenceProgress_FirstStepGivenAndAlreadyDone_RunsTheQueuedStepsThenCompletes()
    {
        using var host = TestHost.Create();
        var first = new ProgressResult<float>();
        first.SetResult(null);
        var second = new ProgressResult<float>();

        // The first step is handed over as an existing result that has already completed, so no
        // later completion event can start the queue. The sequence must still move on to the
        // factory and then wait for second.
        var sequence = new SequenceProgress(first, () => second);
        host.RunFrames(2);
        Assert.False(sequence.IsDone);
        second.SetResult(null);
        host.Step();

        Assert.True(sequence.IsDone);
    }

    private static AsyncResult Done()
    {
        var result = new AsyncResult();
        result.SetResult(null);
        return result;
    }

    /// <summary>
    /// Supplies the current and total amounts that the weighted group adds up across its members.
    /// </summary>
    private readonly record struct Amount(float Current, float Total) : IMulProgress;

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-5f;

        /// <summary>
        /// Values within the tolerance must share a hash code to honour the comparer contract, and
        /// a constant is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
