using System;

namespace Carom.Framework.Async.Result;

/// <summary>A non-cancelable result born complete, with no value, a value or an exception.</summary>
public class ImmutableAsyncResult : AsyncResult
{
    public ImmutableAsyncResult()
        : base(false)
    {
        SetResult(null);
    }

    public ImmutableAsyncResult(object? result)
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
