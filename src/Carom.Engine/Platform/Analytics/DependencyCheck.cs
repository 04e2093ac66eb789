using System;
using System.Threading;
using Carom.Engine.Loop;

namespace Carom.Engine.Platform.Analytics;

/// <summary>
/// The analytics SDK's dependency check. It runs on a worker thread, so <see cref="AsyncOperation.Completed"/>
/// listeners run there too: continue on the main thread through the program's executors.
/// </summary>
public sealed class DependencyCheck : AsyncOperation
{
    private readonly ManualResetEventSlim done = new();

    /// <summary>What the check found; meaningful once done.</summary>
    public DependencyStatus Status { get; private set; } = DependencyStatus.UnavailableOther;

    /// <summary>Blocks until the check is done or <paramref name="timeout"/> passed; returns whether it is done.</summary>
    public bool Wait(TimeSpan timeout) => done.Wait(timeout);

    /// <summary>Called once by the analytics network that runs the check, with what it found.</summary>
    public void Complete(DependencyStatus status)
    {
        Status = status;

        // Done first, then release the waiters: one that wakes must find the check done and its
        // listeners already run.
        Finish();
        done.Set();
    }
}
