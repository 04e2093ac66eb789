using System;
using System.Runtime.ExceptionServices;
using Carom.Engine.Loop;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// What the result and operation awaiters do, typed or not: the awaiters are public structs, one
/// per shape, so the rules live here and each awaiter adds only its value.
/// </summary>
internal static class AwaiterCore
{
    /// <summary>Throws when <paramref name="result"/> is not done yet, and rethrows its failure when it failed.</summary>
    public static void EndResultWait<T>(T result)
        where T : IAsyncResult
    {
        if (!result.IsDone)
        {
            throw TaskNotFinished.Create();
        }

        if (result.Exception is { } exception)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
    }

    /// <summary>Runs <paramref name="continuation"/> on the thread that completes <paramref name="result"/>, or at once when it is complete.</summary>
    public static void OnResultCompleted<T>(T result, Action continuation)
        where T : IAsyncResult
    {
        ArgumentNullException.ThrowIfNull(continuation);
        result.Callbackable().OnCallback(_ => continuation());
    }

    /// <summary>Throws when <paramref name="operation"/> is not done yet; otherwise unhooks the awaiter's continuation.</summary>
    public static void EndOperationWait(AsyncOperation operation, ref Action<AsyncOperation>? continuationAction)
    {
        if (!operation.IsDone)
        {
            throw TaskNotFinished.Create();
        }

        if (continuationAction is not null)
        {
            operation.Completed -= continuationAction;
            continuationAction = null;
        }
    }

    /// <summary>Runs <paramref name="continuation"/> at once when <paramref name="operation"/> is done, else hooks it to the completion event.</summary>
    public static void OnOperationCompleted(AsyncOperation operation, Action continuation, ref Action<AsyncOperation>? continuationAction)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (operation.IsDone)
        {
            continuation();
            return;
        }

        continuationAction = _ => continuation();
        operation.Completed += continuationAction;
    }
}
