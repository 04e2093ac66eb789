using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A timer executor on the thread pool, on a monotonic real-time clock. One pool thread sleeps
/// until the first task is due; each due task's body runs on another pool thread, so commands
/// never run on the scheduling thread and bodies of different tasks may overlap.
/// </summary>
public sealed class ThreadTimerExecutor : TimerExecutorBase, IDelayTaskHost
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

    private protected override IDelayTaskHost Tasks => this;

    long IDelayTaskHost.Now => Now;

    // Any end of a duration task, a caller's cancel and a stop included, runs its end command.
    bool IDelayTaskHost.EndCommandRunsOnCancel => true;

    public override void Start()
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

    public override void Stop()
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
