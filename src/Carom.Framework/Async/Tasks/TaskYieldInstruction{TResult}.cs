using System.Threading.Tasks;

namespace Carom.Framework.Async.Tasks;

/// <summary>A <see cref="TaskYieldInstruction"/> whose task has a value.</summary>
public class TaskYieldInstruction<TResult> : TaskYieldInstruction
{
    private readonly Task<TResult> task;

    public TaskYieldInstruction(Task<TResult> task)
        : base(task)
    {
        this.task = task;
    }

    /// <summary>The task's value; read it once the wait is over.</summary>
#pragma warning disable RS0030 // Read only once the task has completed successfully: it never waits.
    public TResult Result => task.IsCompletedSuccessfully ? task.Result : default!;
#pragma warning restore RS0030
}
