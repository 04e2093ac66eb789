/*
 * Completion happens inside the constructors through the inherited setters, so a new instance is
 * already done and a callback registered on it runs at once.
 */
using System;

namespace Carom.Framework.Async.Result;

/// <summary>A non-cancelable typed result born complete.</summary>
public class ImmutableAsyncResult<TResult> : AsyncResult<TResult>
{
    public ImmutableAsyncResult()
        : base(false)
    {
        SetResult((object?)null);
    }

    public ImmutableAsyncResult(TResult result)
        : base(false)
    {
        SetResult(result);
    }

    public ImmutableAsyncResult(Exception exception)
        : base(false)
    {
        SetException(exception);
    }
}
