/*
 * Adds a typed value to a frame task: the same AsyncResult goes to the base and a typed field, so
 * base state, value and awaiter share one result.
 */
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Tasks;

/// <summary>A <see cref="FrameTask"/> with a value; <c>await</c> gives it.</summary>
public class FrameTask<TResult> : FrameTask
{
    private readonly AsyncResult<TResult> _asyncResult;

    internal FrameTask(AsyncResult<TResult> asyncResult)
        : base(asyncResult)
    {
        _asyncResult = asyncResult;
    }

    public TResult Result => _asyncResult.Result;

    public new AsyncResultAwaiter<AsyncResult<TResult>, TResult> GetAwaiter() => new(_asyncResult);
}
