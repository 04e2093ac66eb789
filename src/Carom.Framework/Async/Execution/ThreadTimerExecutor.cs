using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A timer executor on the thread pool, on a monotonic real-time clock. One pool thread sleeps
/// until the first task is due; each due task's body runs on another pool thread, so commands
/// never run on the scheduling thread and bodies of different tasks may overlap.
/// </summary>
public sealed class ThreadTimerExecutor : AbstractExecutor, ITimerExecutor, IDelayTaskHost
{
    private static readonly double TicksPerTimestamp = (double)TimeSpan.TicksPerSecond / Stopwatch.Frequency;

    // Guards the queue and the flag, and is pulsed on every change so the scheduling loop re-evaluates its wait.
    private readonly object _lock = new();
    private readonly DelayTaskQueue<IDelayTask> _queue = new(static t => t.DueTicks);
    private bool _running;

    /// <summary>
    /// The executor's now, in ticks, from a monotonic clock: changes of the wall clock (daylight
    /// saving, a user setting the time) must not fire or stall tasks.
    /// </summary>
    internal static long Now => (long)(Stopwatch.GetTimestamp() * TicksPerTimestamp);

    long IDelayTaskHost.Now => Now;

    // Any end of a duration task, a caller's cancel and a stop included, runs its end command.
    bool IDelayTaskHost.EndCommandRunsOnCancel => true;

    public void Start()
    {
        lock (_lock)
        {
            if (_running)
            {
                return;
            }

            _running = true;
        }

        Executors.DoRunAsync(Schedule);
    }

    public void Stop()
    {
        List<IDelayTask> pending;
        lock (_lock)
        {
            if (!_running)
            {
                return;
            }

            _running = false;
            Monitor.PulseAll(_lock);
            pending = _queue.Snapshot();
        }

        // Outside the lock: a cancel runs callers' callbacks and end commands, which must not run holding it.
        DelayTasks.CancelPending(pending);
        lock (_lock)
        {
            _queue.Clear();
        }
    }

    public void Dispose() => Stop();

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, long delay) => Delay(command, DelayTasks.Milliseconds(delay));

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, TimeSpan delay) => new OneTimeDelayTask<TResult>(this, command, delay);

    public IAsyncResult Delay(Action command, long delay) => Delay(command, DelayTasks.Milliseconds(delay));

    public IAsyncResult Delay(Action command, TimeSpan delay) => new OneTimeDelayTask(this, command, delay);

    public IAsyncResult FixedRate(Action command, long initialDelay, long period) =>
        FixedRate(command, DelayTasks.Milliseconds(initialDelay), DelayTasks.Milliseconds(period));

    public IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period) => new FixedRateDelayTask(this, command, initialDelay, period);

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, long? initialDelay, long? period, long? duration) =>
        FixedRateAtDuration(fixedUpdateCommand, endCommand, DelayTasks.Milliseconds(initialDelay), DelayTasks.Milliseconds(period), DelayTasks.Milliseconds(duration));

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration) =>
        new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay, period, duration);

    void IDelayTaskHost.EnsureRunning()
    {
        lock (_lock)
        {
            DelayTasks.EnsureRunning(_running);
        }
    }

    void IDelayTaskHost.Add(IDelayTask task)
    {
        lock (_lock)
        {
            _queue.Add(task);
            Monitor.PulseAll(_lock);
        }
    }

    bool IDelayTaskHost.Remove(IDelayTask task)
    {
        lock (_lock)
        {
            bool removed = _queue.Remove(task);
            Monitor.PulseAll(_lock);
            return removed;
        }
    }

    // Returns at once: commands never run on the scheduling thread.
    void IDelayTaskHost.Dispatch(Action body) => Executors.DoRunAsync(body);

    // The failure is carried by the task's result alone.
    void IDelayTaskHost.OnOneTimeFailed(Exception exception)
    {
    }

    void IDelayTaskHost.OnFixedRateRun(int count, TimeSpan period)
    {
    }

    private void Schedule()
    {
        while (true)
        {
            IDelayTask due;
            lock (_lock)
            {
                if (!_running)
                {
                    return;
                }

                if (_queue.Count == 0)
                {
                    Monitor.Wait(_lock);
                    continue;
                }

                TimeSpan delay = _queue.First.Delay;
                if (delay > TimeSpan.Zero)
                {
                    // Any add, remove or stop pulses the lock, so the wait is re-evaluated.
                    Monitor.Wait(_lock, delay < TimeSpan.FromDays(1) ? delay : TimeSpan.FromDays(1));
                    continue;
                }

                due = _queue.RemoveFirst();
            }

            due.Run();
        }
    }
}
