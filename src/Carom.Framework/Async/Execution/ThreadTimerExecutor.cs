using System;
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
public sealed partial class ThreadTimerExecutor : AbstractExecutor, ITimerExecutor
{
    private static readonly double TicksPerTimestamp = (double)TimeSpan.TicksPerSecond / Stopwatch.Frequency;

    private readonly DelayTaskQueue<IDelayTask> _queue = new(static t => t.DueTicks);
    private readonly object _lock = new();
    private bool _running;

    /// <summary>Something this executor runs when it is due.</summary>
    internal interface IDelayTask : IAsyncResult
    {
        /// <summary>Time left until due; zero or less means due.</summary>
        TimeSpan Delay { get; }

        long DueTicks { get; }

        /// <summary>Queues the task's body on the thread pool and returns at once.</summary>
        void Run();
    }

    /// <summary>
    /// The executor's now, in ticks, from a monotonic clock: changes of the wall clock (daylight
    /// saving, a user setting the time) must not fire or stall tasks.
    /// </summary>
    internal static long Now => (long)(Stopwatch.GetTimestamp() * TicksPerTimestamp);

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
        System.Collections.Generic.List<IDelayTask> pending;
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

        foreach (IDelayTask task in pending)
        {
            if (!task.IsDone)
            {
                task.Cancel();
            }
        }

        lock (_lock)
        {
            _queue.Clear();
        }
    }

    public void Dispose() => Stop();

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, long delay) => Delay(command, TimeSpan.FromTicks(delay * TimeSpan.TicksPerMillisecond));

    public IAsyncResult<TResult> Delay<TResult>(Func<TResult> command, TimeSpan delay)
    {
        Check();
        return new OneTimeDelayTask<TResult>(this, command, delay);
    }

    public IAsyncResult Delay(Action command, long delay) => Delay(command, TimeSpan.FromTicks(delay * TimeSpan.TicksPerMillisecond));

    public IAsyncResult Delay(Action command, TimeSpan delay)
    {
        Check();
        return new OneTimeDelayTask(this, command, delay);
    }

    public IAsyncResult FixedRate(Action command, long initialDelay, long period) =>
        FixedRate(command, TimeSpan.FromTicks(initialDelay * TimeSpan.TicksPerMillisecond), TimeSpan.FromTicks(period * TimeSpan.TicksPerMillisecond));

    public IAsyncResult FixedRate(Action command, TimeSpan initialDelay, TimeSpan period)
    {
        Check();
        return new FixedRateDelayTask(this, command, initialDelay, period);
    }

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, long? initialDelay, long? period, long? duration) =>
        FixedRateAtDuration(fixedUpdateCommand, endCommand, FrameTimerExecutor.Milliseconds(initialDelay), FrameTimerExecutor.Milliseconds(period), FrameTimerExecutor.Milliseconds(duration));

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration)
    {
        Check();
        return new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay ?? TimeSpan.Zero, period ?? TimeSpan.FromMilliseconds(10), duration);
    }

    private void Add(IDelayTask task)
    {
        lock (_lock)
        {
            _queue.Add(task);
            Monitor.PulseAll(_lock);
        }
    }

    private bool Remove(IDelayTask task)
    {
        lock (_lock)
        {
            bool removed = _queue.Remove(task);
            Monitor.PulseAll(_lock);
            return removed;
        }
    }

    private void Check()
    {
        lock (_lock)
        {
            if (!_running)
            {
#pragma warning disable CA2201 // A plain failure with the framework's fixed text.
                throw new Exception("The ScheduledExecutor isn't started.");
#pragma warning restore CA2201
            }
        }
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
