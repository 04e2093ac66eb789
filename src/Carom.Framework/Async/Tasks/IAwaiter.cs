using System.Runtime.CompilerServices;

namespace Carom.Framework.Async.Tasks;

/// <summary>What <c>await</c> needs of an awaiter without a value.</summary>
public interface IAwaiter : ICriticalNotifyCompletion
{
    bool IsCompleted { get; }

    /// <summary>Throws "The task is not finished yet" before completion; rethrows a stored failure.</summary>
    void GetResult();
}
