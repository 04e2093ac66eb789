using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Computes its value once when due. It follows <see cref="OneTimeDelayTask"/> in every rule; it
/// cannot derive from <see cref="DelayTask"/> because its result must be typed, so it shares that
/// class's checks instead.
/// </summary>
internal sealed class OneTimeDelayTask<TResult> : AsyncResult<TResult>, IDelayTask
{
    private readonly IDelayTaskHost _host;
    private readonly long _dueTicks;
    private readonly Func<TResult> _command;
    private readonly Action _body;

    public OneTimeDelayTask(IDelayTaskHost host, Func<TResult> command, TimeSpan delay)
        : base(true)
    {
        host.EnsureRunning();
        ArgumentNullException.ThrowIfNull(command);
        _host = host;
        _command = command;
        _dueTicks = host.Now + delay.Ticks;
        _body = Execute;
        host.Add(this);
    }

    public TimeSpan Delay => TimeSpan.FromTicks(_dueTicks - _host.Now);

    public long DueTicks => _dueTicks;

    public override bool Cancel() => !IsDone && _host.Remove(this) && CancelUnchecked();

    public void Run() => _host.Dispatch(_body);

    private void Execute()
    {
        if (!DelayTask.CanRun(this))
        {
            return;
        }

        try
        {
            SetResult(_command());
        }
        catch (Exception e)
        {
            _host.OnOneTimeFailed(e);
            SetException(e);
        }
    }
}
