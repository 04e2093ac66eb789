using System;
using System.Collections;
using System.Globalization;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A timer executor on the frame loop, main thread only. Its clock is the engine's fixed-step
/// game time, so it follows the time scale; once per frame it runs every task that is due, in
/// due order, and a repeating task that fell behind runs again at once until it has caught up.
/// </summary>
public sealed class FrameTimerExecutor : TimerExecutorBase, IDelayTaskHost
{
    // Main thread only, so the queue and the flag take no lock; compare ThreadTimerExecutor.
    private readonly DelayTaskQueue<IDelayTask> _queue = new(static t => t.DueTicks);
    private bool _running;
    private int _generation;

    /// <summary>The executor's now, in ticks: fixed-step game time rounded to whole ticks.</summary>
    internal static long Now => (long)Math.Round(Time.FixedTimeAsDouble * TimeSpan.TicksPerSecond);

    private protected override IDelayTaskHost Tasks => this;

    long IDelayTaskHost.Now => Now;

    // Only a duration task reaching its end runs the end command; a caller's cancel or a stop does not.
    bool IDelayTaskHost.EndCommandRunsOnCancel => false;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="millisecond"/> ms on a new, started executor.</summary>
    public static IAsyncResult Once(long millisecond, Action action)
    {
        var executor = new FrameTimerExecutor();
        executor.Start();
        return executor.Delay(action, millisecond);
    }

    public override void Start()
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

    public override void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        DelayTasks.CancelPending(_queue.Snapshot());
        _queue.Clear();
    }

    void IDelayTaskHost.EnsureRunning() => DelayTasks.EnsureRunning(_running);

    void IDelayTaskHost.Add(IDelayTask task) => _queue.Add(task);

    bool IDelayTaskHost.Remove(IDelayTask task) => _queue.Remove(task);

    // Bodies run inline, inside the scheduling routine's frame.
    void IDelayTaskHost.Dispatch(Action body) => body();

    void IDelayTaskHost.OnOneTimeFailed(Exception exception) => Log.Warning(exception);

    void IDelayTaskHost.OnFixedRateRun(int count, TimeSpan period) =>
        EngineLog.Message(string.Format(CultureInfo.InvariantCulture, "{0}  {1}", count, (long)period.TotalMilliseconds));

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
