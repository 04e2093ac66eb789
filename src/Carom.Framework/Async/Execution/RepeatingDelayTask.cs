using System;
using System.Threading;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A task due after its initial delay and then every period; it is due again at start + initial
/// delay + period × runs so far, so runs that fell behind catch up at once. It never completes by
/// itself, only by a cancel or a stop.
/// </summary>
internal abstract class RepeatingDelayTask : DelayTask
{
    private readonly TimeSpan _initialDelay;
    private int _count;

    protected RepeatingDelayTask(IDelayTaskHost host, TimeSpan initialDelay, TimeSpan period)
        : base(host)
    {
        _initialDelay = initialDelay;
        Period = period;
    }

    public override long DueTicks => StartTime + _initialDelay.Ticks + (Period.Ticks * Count);

    protected TimeSpan Period { get; }

    // Successive runs of one task may overlap on the thread executor; the count changes only atomically.
    protected int Count => Volatile.Read(ref _count);

    /// <summary>False only once done; otherwise takes the task off the queue, whether or not it was queued, and cancels it.</summary>
    public override bool Cancel()
    {
        if (IsDone)
        {
            return false;
        }

        OnCancelling();
        Host.Remove(this);
        return CancelUnchecked();
    }

    protected int IncrementCount() => Interlocked.Increment(ref _count);

    /// <summary>Runs at the start of a cancel that will take effect.</summary>
    protected virtual void OnCancelling()
    {
    }
}
