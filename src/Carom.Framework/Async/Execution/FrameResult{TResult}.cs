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

    public override bool Cancel() => FrameRoutines.Cancel(this, Routines, Lock);

    public void AddFrameRoutine(Routine routine) => FrameRoutines.Add(Routines, Lock, routine);
}
