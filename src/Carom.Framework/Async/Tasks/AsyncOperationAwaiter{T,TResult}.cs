/*
 * Awaits an engine operation and turns it into a value: AwaiterCore hooks and unhooks the
 * continuation, and the getter given at construction reads the value from the finished operation.
 */
using System;
using Carom.Engine.Loop;

namespace Carom.Framework.Async.Tasks;

/// <summary>Awaits an engine operation of kind <typeparamref name="T"/>; <c>await</c> gives what the getter reads from it.</summary>
public struct AsyncOperationAwaiter<T, TResult> : IAwaiter<TResult>
    where T : AsyncOperation
{
    private readonly T _asyncOperation;
    private readonly Func<T, TResult> _getter;
    private Action<AsyncOperation>? _continuationAction;

    public AsyncOperationAwaiter(T asyncOperation, Func<T, TResult> getter)
    {
        ArgumentNullException.ThrowIfNull(asyncOperation);
        ArgumentNullException.ThrowIfNull(getter);
        _asyncOperation = asyncOperation;
        _getter = getter;
        _continuationAction = null;
    }

    public readonly bool IsCompleted => _asyncOperation.IsDone;

    public TResult GetResult()
    {
        // Runs before the getter because it throws when the operation is not done; it does not
        // look for failure, so only the getter's value can tell of one.
        AwaiterCore.EndOperationWait(_asyncOperation, ref _continuationAction);

        return _getter(_asyncOperation);
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => AwaiterCore.OnOperationCompleted(_asyncOperation, continuation, ref _continuationAction);
}
