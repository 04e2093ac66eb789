using System.Runtime.CompilerServices;

namespace Carom.Framework.Async.Tasks;

/// <summary>What <c>await</c> needs of an awaiter with a value.</summary>
public interface IAwaiter<TResult> : ICriticalNotifyCompletion
{
    bool IsCompleted { get; }

    /// <summary>Throws "The task is not finished yet" before completion; rethrows a stored failure; else the value.</summary>
    TResult GetResult();
}
