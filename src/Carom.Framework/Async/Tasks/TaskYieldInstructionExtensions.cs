using System.Threading.Tasks;

namespace Carom.Framework.Async.Tasks;

public static class TaskYieldInstructionExtensions
{
    /// <summary>A wait instruction that a frame routine can yield to wait for <paramref name="task"/>.</summary>
    public static TaskYieldInstruction AsFrameRoutine(this Task task) => new(task);

    public static TaskYieldInstruction<TResult> AsFrameRoutine<TResult>(this Task<TResult> task) => new(task);
}
