using System;
using System.Runtime.ExceptionServices;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// Awaits an <see cref="IAsyncResult"/> through its callback list: the continuation runs on the
/// thread that completes the result, or at once when it is already complete.
/// </summary>
public readonly struct AsyncResultAwaiter<T> : IAwaiter
    where T : IAsyncResult
{
    private readonly T _asyncResult;

    public AsyncResultAwaiter(T asyncResult)
    {
        if (asyncResult is null)
        {
            throw new ArgumentNullException(nameof(asyncResult));
        }

        _asyncResult = asyncResult;
    }

    public bool IsCompleted => _asyncResult.IsDone;

    public void GetResult()
    {
        if (!_asyncResult.IsDone)
        {
            throw TaskNotFinished.Create();
        }

        if (_asyncResult.Exception is { } exception)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        _asyncResult.Callbackable().OnCallback(_ => continuation());
    }
}
