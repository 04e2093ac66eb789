using System;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

/// <summary>Runs its command every period until cancelled; a failing command is logged and the task goes on.</summary>
internal sealed class FixedRateDelayTask : RepeatingDelayTask
{
    private readonly Action _command;

    public FixedRateDelayTask(IDelayTaskHost host, Action command, TimeSpan initialDelay, TimeSpan period)
        : base(host, initialDelay, period)
    {
        ArgumentNullException.ThrowIfNull(command);
        _command = command;
        host.Add(this);
    }

    protected override void Execute()
    {
        // Queued again before the command runs, so its next due time does not depend on how long the command takes.
        Host.OnFixedRateRun(IncrementCount(), Period);
        Host.Add(this);
        try
        {
            _command();
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
    }
}
