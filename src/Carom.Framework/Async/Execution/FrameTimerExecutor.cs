using System;
using System.Collections;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A timer executor on the frame loop, main thread only. Its clock is the engine's fixed-step
/// game time, so it follows the time scale; once per frame it runs every task that is due, in
/// due order, and a repeating task that fell behind runs again at once until it has caught up.
/// </summary>
public sealed partial class FrameTimerExecutor : AbstractExecutor, ITimerExecutor
{
    private readonly DelayTaskQueue<IDelayTask> _queue = new(static t => t.DueTicks);
    private bool _running;
    private int _generation;

    /// <summary>Something this executor runs when it is due.</summary>
    internal interface IDelayTask : IAsyncResult
    {
        /// <summary>Time left until due; zero or less means due.</summary>
        TimeSpan Delay { get; }

        long DueTicks { get; }

        void Run();
    }

    /// <summary>The executor's now, in ticks: fixed-step game time rounded to whole ticks.</summary>
    internal static long Now => (long)Math.Round(Time.FixedTimeAsDouble * TimeSpan.TicksPerSecond);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="millisecond"/> ms on a new, started executor.</summary>
    public static IAsyncResult Once(long millisecond, Action action)
    {
        var executor = new FrameTimerExecutor();
        executor.Start();
        return executor.Delay(action, millisecond);
    }

    public void Start()
    {
        if (_running)
        {
            return;
        }

        _running = true;
        int generation = ++_generation;
        var routine = new InterceptableEnumerator(Schedule(generation));
        routine.RegisterCatchBlock(_ => _running = false);
        Executors.RunOnFrameRoutineNoReturn(routine);
    }

    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        foreach (IDelayTask task in _queue.Snapshot())
        {
            if (!task.IsDone)
            {
                task.Cancel();
            }
        }

        _queue.Clear();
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
        FixedRateAtDuration(fixedUpdateCommand, endCommand, Milliseconds(initialDelay), Milliseconds(period), Milliseconds(duration));

    public IAsyncResult FixedRateAtDuration(Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration)
    {
        Check();
        return new DurationFixedRateTask(this, fixedUpdateCommand, endCommand, initialDelay ?? TimeSpan.Zero, period ?? TimeSpan.FromMilliseconds(10), duration);
    }

    internal static TimeSpan? Milliseconds(long? value) => value.HasValue ? TimeSpan.FromTicks(value.Value * TimeSpan.TicksPerMillisecond) : null;

    private void Add(IDelayTask task) => _queue.Add(task);

    private bool Remove(IDelayTask task) => _queue.Remove(task);

    private void Check()
    {
        if (!_running)
        {
#pragma warning disable CA2201 // A plain failure with the framework's fixed text.
            throw new Exception("The ScheduledExecutor isn't started.");
#pragma warning restore CA2201
        }
    }

    private IEnumerator Schedule(int generation)
    {
        while (_running && generation == _generation)
        {
            while (_running && _queue.Count > 0 && _queue.First.Delay <= TimeSpan.Zero)
            {
                _queue.RemoveFirst().Run();
            }

            yield return null;
        }
    }
}
