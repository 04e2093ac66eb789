using System;

namespace Carom.Framework.Async.Tasks;

/// <summary>When a continuation of a <see cref="FrameTask"/> runs; <see cref="None"/> means always.</summary>
[Flags]
public enum FrameTaskContinuationOptions
{
    None = 0,
    OnCompleted = 1,
    OnCanceled = 2,
    OnFaulted = 4,
}
