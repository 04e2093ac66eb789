using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The routines a frame result started, and how cancelling such a result treats them; the four
/// frame results (untyped, typed, with progress) differ only in the result they are.
/// </summary>
internal static class FrameRoutines
{
    /// <summary>Records <paramref name="routine"/> under the result's <paramref name="gate"/>.</summary>
    public static void Add(List<Routine> routines, object gate, Routine routine)
    {
        lock (gate)
        {
            routines.Add(routine);
        }
    }

    /// <summary>
    /// False when <paramref name="result"/> is done. Otherwise requests the cancel, stops every
    /// recorded routine and only then marks the result cancelled, so a routine never completes it
    /// afterwards. The routines are stopped outside the lock, from a snapshot.
    /// </summary>
    public static bool Cancel(AsyncResult result, List<Routine> routines, object gate)
    {
        if (result.IsDone)
        {
            return false;
        }

        result.RequestCancellation();
        List<Routine> snapshot;
        lock (gate)
        {
            snapshot = new List<Routine>(routines);
        }

        foreach (Routine routine in snapshot)
        {
            Executors.StopFrameRoutine(routine);
        }

        result.SetCancelled();
        return true;
    }
}
