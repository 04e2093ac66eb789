using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The untyped delay tasks: each enqueues itself on its executor when built and, once run, does
/// nothing when done, ends cancelled when a cancel was requested, and otherwise runs its body.
/// </summary>
internal abstract class DelayTask : AsyncResult, IDelayTask
{
    private readonly Action _body;

    /// <summary>Checks that <paramref name="host"/> is running and records the start time; subclasses enqueue once fully built.</summary>
    protected DelayTask(IDelayTaskHost host)
        : base(true)
    {
        host.EnsureRunning();
        Host = host;
        StartTime = host.Now;
        _body = RunBody;
    }

    public TimeSpan Delay => TimeSpan.FromTicks(DueTicks - Host.Now);

    public abstract long DueTicks { get; }

    protected IDelayTaskHost Host { get; }

    protected long StartTime { get; }

    public void Run() => Host.Dispatch(_body);

    /// <summary>
    /// The check every task body starts with: false when <paramref name="task"/> is done, or
    /// when a cancel was requested (the task is then cancelled).
    /// </summary>
    internal static bool CanRun(AsyncResult task)
    {
        if (task.IsDone)
        {
            return false;
        }

        if (task.IsCancellationRequested)
        {
            task.SetCancelled();
            return false;
        }

        return true;
    }

    private void RunBody()
    {
        if (CanRun(this))
        {
            Execute();
        }
    }

    /// <summary>The task's own work, run once the task is due and neither done nor cancelled.</summary>
    protected abstract void Execute();
}
