using System;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Runs its update command every period with the time run so far (0, period, 2 × period, … in ms),
/// and ends (cancelled, not successful) once that reaches the duration: the end command runs, then
/// the update command gets that last time.
/// </summary>
internal sealed class DurationFixedRateTask : RepeatingDelayTask
{
    private readonly TimeSpan? _duration;
    private readonly Action<long> _fixedUpdateCommand;
    private readonly Action? _endCommand;
    private TimeSpan _timer;

    /// <summary>A missing initial delay means none, a missing period 10 ms, a missing duration no end.</summary>
    public DurationFixedRateTask(IDelayTaskHost host, Action<long> fixedUpdateCommand, Action? endCommand, TimeSpan? initialDelay, TimeSpan? period, TimeSpan? duration)
        : base(host, initialDelay ?? TimeSpan.Zero, period ?? TimeSpan.FromMilliseconds(10))
    {
        ArgumentNullException.ThrowIfNull(fixedUpdateCommand);
        _fixedUpdateCommand = fixedUpdateCommand;
        _endCommand = endCommand;
        _duration = duration;
        host.Add(this);
    }

    protected override void Execute()
    {
        try
        {
            if (Count > 0)
            {
                _timer += Period;
            }

            if (_duration.HasValue && _timer >= _duration.Value)
            {
                try
                {
                    if (!Host.EndCommandRunsOnCancel)
                    {
                        _endCommand?.Invoke();
                    }
                }
                finally
                {
                    // A throwing end command still ends the task; otherwise it would run again every period.
                    Cancel();
                }
            }

            _fixedUpdateCommand((long)_timer.TotalMilliseconds);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
        finally
        {
            // A finished task is not queued again; its last update has just run.
            IncrementCount();
            if (!IsDone)
            {
                Host.Add(this);
            }
        }
    }

    protected override void OnCancelling()
    {
        if (!Host.EndCommandRunsOnCancel)
        {
            return;
        }

        try
        {
            _endCommand?.Invoke();
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
    }
}
