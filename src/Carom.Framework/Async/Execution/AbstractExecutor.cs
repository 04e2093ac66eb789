namespace Carom.Framework.Async.Execution;

/// <summary>Base of the timer executors; makes sure the main-thread executor exists before any of them runs.</summary>
public abstract class AbstractExecutor
{
    static AbstractExecutor()
    {
        if (Executors.IsMainThread)
        {
            Executors.Create(true, true);
        }
    }
}
