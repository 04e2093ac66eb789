using System;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Schedules commands after a delay, at a fixed rate, or at a fixed rate for a duration. Every
/// <c>long</c> is milliseconds. Each operation returns its task, which cancels like any result;
/// scheduling on a stopped executor throws "The ScheduledExecutor isn't started.".
/// </summary>
public interface ITimerExecutor : IDisposable
{
    void Start();

    /// <summary>Stops scheduling and cancels every task not done yet.</summary>
    void Stop();

    IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, long delay);

    IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, TimeSpan delay);

    IAsyncResult Delay(Action command, long delay);

    IAsyncResult Delay(Action command, TimeSpan delay);

    /// <summary>Runs <paramref name="command"/> after <paramref name="initialDelay"/>, then every <paramref name="period"/>, until cancelled; runs that fell behind catch up at once.</summary>
    IAsyncResult FixedRate(Action command, long initialDelay, long period);

    IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period);

    /// <summary>
    /// Calls <paramref name="fixedUpdateCommand"/> with the time run so far (0, period, 2 × period, …
    /// in ms). Once that time reaches <paramref name="duration"/>, <paramref name="endCommand"/> runs,
    /// the task ends cancelled, and the update command gets that last time. Defaults: no initial
    /// delay, a 10 ms period, no end.
    /// </summary>
    IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, long? initialDelay, long? period, long? duration);

    IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration);
}
