/*
 * Adapts a typed result to await by putting the continuation on its callback list; GetResult
 * rethrows a stored failure before it reads the value.
 */
using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Tasks;

/// <summary>Awaits an <see cref="IAsyncResult{TResult}"/>; <c>await</c> gives its value.</summary>
public readonly struct AsyncResultAwaiter<T, TResult> : IAwaiter<TResult>
    where T : IAsyncResult<TResult>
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

    public TResult GetResult()
    {
        // Throws when the result is not done or holds an exception, so Result is read only after
        // both checks pass.
        AwaiterCore.EndResultWait(_asyncResult);

        return _asyncResult.Result;
    }

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => AwaiterCore.OnResultCompleted(_asyncResult, continuation);
}
