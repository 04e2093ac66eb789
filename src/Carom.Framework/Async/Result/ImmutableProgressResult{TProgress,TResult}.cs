/*
 * Each constructor stores the progress and then completes, so a progress callback registered later
 * runs once, at once, with that progress.
 */
using System;

namespace Carom.Framework.Async.Result;

/// <summary>A non-cancelable typed progress result born complete at the given progress.</summary>
public class ImmutableProgressResult<TProgress, TResult> : ProgressResult<TProgress, TResult>
{
    public ImmutableProgressResult(TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        // The object overload stores null itself, and Result then reads as default, for example 0
        // for int.
        SetResult((object?)null);
    }

    public ImmutableProgressResult(TResult result, TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        SetResult(result);
    }

    public ImmutableProgressResult(Exception exception, TProgress progress)
        : base(false)
    {
        UpdateProgress(progress);
        SetException(exception);
    }
}
