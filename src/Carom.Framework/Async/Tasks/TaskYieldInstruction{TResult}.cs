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
    public TResult Result => task.IsCompletedSuccessfully ? task.Result : default!;
}
