using System;

namespace Carom.Framework.Async.Execution;

/// <summary>Runs its command once when due; the result completes with the command's outcome.</summary>
internal sealed class OneTimeDelayTask : DelayTask
{
    private readonly TimeSpan _delay;
    private readonly Action _command;

    public OneTimeDelayTask(IDelayTaskHost host, Action command, TimeSpan delay)
        : base(host)
    {
        ArgumentNullException.ThrowIfNull(command);
        _command = command;
        _delay = delay;
        host.Add(this);
    }

    public override long DueTicks => StartTime + _delay.Ticks;

    /// <summary>False once done or once taken off the queue to run: a running command is not cancelled.</summary>
    public override bool Cancel() => !IsDone && Host.Remove(this) && CancelUnchecked();

    protected override void Execute()
    {
        try
        {
            _command();
            SetResult(null);
        }
        catch (Exception e)
        {
            Host.OnOneTimeFailed(e);
            SetException(e);
        }
    }
}
