using System;
using System.Collections;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks;
using Carom.Engine.Loop;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// A wait instruction over a standard task: a routine yielding it resumes when the task completes,
/// or fails with the task's failure. It is also a one-element-per-frame enumerator, so a routine
/// steps it as a nested routine and the task's failure surfaces inside the yielding routine,
/// where its catch blocks see it, rather than in the frame loop's wait check.
/// </summary>
public class TaskYieldInstruction : CustomWait, IEnumerator
{
    private readonly Task task;

    public TaskYieldInstruction(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        this.task = task;
    }

    public override bool KeepWaiting
    {
        get
        {
            if (task.Exception is { } error)
            {
                ExceptionDispatchInfo.Capture(error.InnerExceptions.Count > 0 ? error.InnerExceptions[0] : error).Throw();
            }

            return !task.IsCompleted;
        }
    }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => KeepWaiting;

    void IEnumerator.Reset()
    {
    }
}
