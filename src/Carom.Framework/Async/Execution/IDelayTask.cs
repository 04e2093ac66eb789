using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>Something a timer executor runs when it is due.</summary>
internal interface IDelayTask : IAsyncResult
{
    /// <summary>Time left until due; zero or less means due.</summary>
    System.TimeSpan Delay { get; }

    /// <summary>When the task is due, in ticks of its executor's clock; the queue orders by it.</summary>
    long DueTicks { get; }

    /// <summary>Hands the task's body to its executor, which runs it inline or on another thread.</summary>
    void Run();
}
