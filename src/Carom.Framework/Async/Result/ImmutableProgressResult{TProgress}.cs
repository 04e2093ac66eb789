/*
 * Progress is stored before completion, so whoever receives the instance sees a done result with
 * its final progress.
 */
using System;

namespace Carom.Framework.Async.Result;

/// <summary>A non-cancelable progress result born complete at the given progress.</summary>
public class ImmutableProgressResult<TProgress> : ProgressResult<TProgress>
{
    public ImmutableProgressResult(TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        SetResult(null);
    }

    public ImmutableProgressResult(object? result, TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        SetResult(result);
    }

    /// <summary>
    /// The static type picks the overload: an exception held in an object variable is passed to
    /// SetResult as a plain value instead.
    /// </summary>
    public ImmutableProgressResult(Exception exception, TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        SetException(exception);
    }
}
