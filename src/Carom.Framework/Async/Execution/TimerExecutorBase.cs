using System;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The scheduling operations both timer executors share: every overload builds its delay task on
/// the executor's own task host (the millisecond forms turn their numbers into spans first), so
/// the executors differ only in their clock, their queue's guard and where a body runs.
/// </summary>
public abstract class TimerExecutorBase : AbstractExecutor, ITimerExecutor
{
    private protected TimerExecutorBase()
    {
    }

    /// <summary>The executor's side that its tasks see: its clock, queue and dispatch.</summary>
    private protected abstract IDelayTaskHost Tasks { get; }

    public abstract void Start();

    public abstract void Stop();

    public void Dispose() => Stop();

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, long delay) => Delay(command, DelayTasks.Milliseconds(delay));

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, TimeSpan delay) => new OneTimeDelayTask<TResult>(Tasks, command, delay);

    public IAsyncResult Delay(Action command, long delay) => Delay(command, DelayTasks.Milliseconds(delay));

    public IAsyncResult Delay(Action command, TimeSpan delay) => new OneTimeDelayTask(Tasks, command, delay);

    public IAsyncResult FixedRate(Action command, long initialDelay, long period) =>
        FixedRate(command, DelayTasks.Milliseconds(initialDelay), DelayTasks.Milliseconds(period));

    public IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period) => new FixedRateDelayTask(Tasks, command, initialDelay, period);

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, long? initialDelay, long? period, long? duration) =>
        FixedRateAtDuration(fixedUpdateCommand, endCommand, DelayTasks.Milliseconds(initialDelay), DelayTasks.Milliseconds(period), DelayTasks.Milliseconds(duration));

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration) =>
        new DurationFixedRateTask(Tasks, fixedUpdateCommand, endCommand, initialDelay, period, duration);
}
