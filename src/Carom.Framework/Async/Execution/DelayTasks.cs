using System;
using System.Collections.Generic;

namespace Carom.Framework.Async.Execution;

/// <summary>What both timer executors do the same way around their queues.</summary>
internal static class DelayTasks
{
    /// <summary>Milliseconds as a span, by whole ticks.</summary>
    public static TimeSpan Milliseconds(long value) => TimeSpan.FromTicks(value * TimeSpan.TicksPerMillisecond);

    public static TimeSpan? Milliseconds(long? value) => value.HasValue ? Milliseconds(value.Value) : null;

    public static void EnsureRunning(bool running)
    {
        if (!running)
        {
#pragma warning disable CA2201 // A plain failure with the framework's fixed text.
            throw new Exception("The ScheduledExecutor isn't started.");
#pragma warning restore CA2201
        }
    }

    /// <summary>Cancels every task of <paramref name="pending"/> not done yet; the caller empties its queue after.</summary>
    public static void CancelPending(List<IDelayTask> pending)
    {
        foreach (IDelayTask task in pending)
        {
            if (!task.IsDone)
            {
                task.Cancel();
            }
        }
    }
}
