/*
 * Lets code await an engine operation: the continuation is hooked to its Completed event, or run
 * at once when the operation is already done, and GetResult unhooks it.
 */
using System;
using Carom.Engine.Loop;

namespace Carom.Framework.Async.Tasks;

/// <summary>Awaits an engine <see cref="AsyncOperation"/> through its completion event.</summary>
public struct AsyncOperationAwaiter : IAwaiter
{
    private readonly AsyncOperation _asyncOperation;
    private Action<AsyncOperation>? _continuationAction;

    public AsyncOperationAwaiter(AsyncOperation asyncOperation)
    {
        ArgumentNullException.ThrowIfNull(asyncOperation);
        _asyncOperation = asyncOperation;
        _continuationAction = null;
    }

    public readonly bool IsCompleted => _asyncOperation.IsDone;

    /// <summary>
    /// Throws only when the operation is not done; the core clears the field through the ref, so
    /// this member cannot be readonly.
    /// </summary>
    public void GetResult() => AwaiterCore.EndOperationWait(_asyncOperation, ref _continuationAction);

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => AwaiterCore.OnOperationCompleted(_asyncOperation, continuation, ref _continuationAction);
}
