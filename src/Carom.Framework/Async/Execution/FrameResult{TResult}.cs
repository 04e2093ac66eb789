using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// A typed result completed by frame routines. Cancelling it stops every routine recorded for it before it is marked cancelled,
/// so a routine never completes it afterwards.
/// </summary>
public class FrameResult<TResult> : AsyncResult<TResult>, IFramePromise<TResult>
{
    /// <summary>Creates a cancelable result.</summary>
    public FrameResult()
        : base(true)
    {
    }

    /// <summary>The routines started for this result.</summary>
    protected List<Routine> Routines { get; } = new();

    public override bool Cancel()
    {
        if (IsDone)
        {
            return false;
        }

        CancellationRequested = true;
        List<Routine> routines;
        lock (Lock)
        {
            routines = new List<Routine>(Routines);
        }

        foreach (Routine routine in routines)
        {
            Executors.StopFrameRoutine(routine);
        }

        SetCancelled();
        return true;
    }

    public void AddFrameRoutine(Routine routine)
    {
        lock (Lock)
        {
            Routines.Add(routine);
        }
    }
}
