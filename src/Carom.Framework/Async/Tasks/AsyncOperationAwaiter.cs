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

    public void GetResult()
    {
        if (!_asyncOperation.IsDone)
        {
            throw TaskNotFinished.Create();
        }

        if (_continuationAction is not null)
        {
            _asyncOperation.Completed -= _continuationAction;
            _continuationAction = null;
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (_asyncOperation.IsDone)
        {
            continuation();
            return;
        }

        _continuationAction = _ => continuation();
        _asyncOperation.Completed += _continuationAction;
    }
}
