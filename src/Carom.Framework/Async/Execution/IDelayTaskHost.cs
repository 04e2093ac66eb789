using System;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The side of a timer executor its delay tasks see. The tasks are one family for both
/// executors; what differs between them (the clock, how the queue is guarded, where a body runs,
/// what is logged) is answered here.
/// </summary>
internal interface IDelayTaskHost
{
    /// <summary>The executor's now, in ticks.</summary>
    long Now { get; }

    /// <summary>
    /// Whether ending a duration task by any cancel (its own end, a caller's cancel, a stop) runs
    /// its end command; otherwise only the task reaching its duration does.
    /// </summary>
    bool EndCommandRunsOnCancel { get; }

    /// <summary>Throws "The ScheduledExecutor isn't started." unless the executor is running.</summary>
    void EnsureRunning();

    void Add(IDelayTask task);

    bool Remove(IDelayTask task);

    /// <summary>Runs a due task's body, inline or elsewhere; returns once it is handed over.</summary>
    void Dispatch(Action body);

    /// <summary>A one-time command threw; the task fails with <paramref name="exception"/> afterwards.</summary>
    void OnOneTimeFailed(Exception exception);

    /// <summary>A fixed-rate task starts its run number <paramref name="count"/>.</summary>
    void OnFixedRateRun(int count, TimeSpan period);
}
