using System;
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

    public void GetResult() => AwaiterCore.EndResultWait(_asyncResult);

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => AwaiterCore.OnResultCompleted(_asyncResult, continuation);
}
