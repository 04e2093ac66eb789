using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Platform;
using Carom.Engine.Scene;

namespace Carom.Engine.Loop;

/// <summary>
/// Steps routines. A step runs the top enumerator to its next yield: a nested enumerator is
/// pushed and its first step runs at once; an enumerator that ends hands control straight
/// back to the one under it. What the top yields decides which pass resumes it.
/// </summary>
internal sealed class RoutineScheduler
{
    // Waits are given in float seconds and frame times add up in float steps: a microsecond of
    // slack keeps "0.3 s after three frames of 0.1 s" from slipping a frame on rounding.
    private const double TimeTolerance = 1e-6;

    private readonly List<Routine?> running = [];

    public int Count => running.Count;

    public static Routine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new Routine(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Error($"Routine couldn't be started because the object \"{owner.Name}\" is inactive or destroyed.", owner);
            handle.IsDone = true;
            return handle;
        }

        owner.Routines.Add(handle);
        World.Current.Routines.running.Add(handle);
        Advance(handle);
        return handle;
    }

    public static void Stop(Behaviour owner, Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, owner))
        {
            return;
        }

        Finish(routine);
    }

    public static void Stop(Behaviour owner, IEnumerator? enumerator)
    {
        if (enumerator is null)
        {
            return;
        }

        foreach (Routine r in owner.Routines.ToArray())
        {
            if (ReferenceEquals(r.Root, enumerator))
            {
                Finish(r);
            }
        }
    }

    public static void StopAll(Behaviour owner)
    {
        if (owner.Routines.Count == 0)
        {
            return;
        }

        foreach (Routine r in owner.Routines.ToArray())
        {
            Finish(r);
        }
    }

    /// <summary>Resumes every routine waiting for a frame, for time or for a condition; after Update.</summary>
    public void RunFramePass() => RunPass(Pass.Frame);

    /// <summary>Resumes routines that yielded <see cref="WaitForEndOfFrame"/>; after drawing.</summary>
    public void RunEndOfFramePass() => RunPass(Pass.EndOfFrame);

    /// <summary>Resumes routines that yielded <see cref="WaitForFixedUpdate"/>; after each fixed step.</summary>
    public void RunFixedPass() => RunPass(Pass.Fixed);

    private enum Pass
    {
        Frame,
        EndOfFrame,
        Fixed,
    }

    private void RunPass(Pass pass)
    {
        int frame = Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Routine? r = running[i];
            if (r is null || r.IsDone)
            {
                continue;
            }

            if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                Finish(r);
                continue;
            }

            bool ready;
            try
            {
                ready = Ready(r, pass, frame);
            }
            catch (Exception e)
            {
                // A wait whose test throws fails its routine, as a throwing step would.
                World.Current.ReportException(e, r.Owner);
                Finish(r);
                continue;
            }

            if (ready)
            {
                Advance(r);
            }
        }

        running.RemoveAll(static r => r is null || r.IsDone);
    }

    private static bool Ready(Routine r, Pass pass, int frame)
    {
        object? waiting = r.Waiting;
        switch (waiting)
        {
            case WaitForEndOfFrame:
                return pass == Pass.EndOfFrame;
            case WaitForFixedUpdate:
                return pass == Pass.Fixed;
        }

        if (pass != Pass.Frame || r.LastStepFrame >= frame)
        {
            return false;
        }

        return waiting switch
        {
            WaitForSeconds => Time.GameTimeAsDouble + TimeTolerance >= r.ResumeAt,
            WaitForSecondsRealtime => Time.RealtimeSinceStartup + TimeTolerance >= r.ResumeAt,
            CustomWait custom => !custom.KeepWaiting,
            AsyncOperation operation => operation.IsDone,
            Routine other => other.IsDone,
            _ => true,
        };
    }

    private static void Advance(Routine r)
    {
        r.LastStepFrame = Time.FrameCount;
        while (true)
        {
            IEnumerator top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                World.Current.ReportException(e, r.Owner);
                Finish(r);
                return;
            }

            if (r.IsDone)
            {
                // The step stopped its own routine.
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }

            r.Waiting = yielded;
            r.ResumeAt = yielded switch
            {
                WaitForSeconds s => Time.GameTimeAsDouble + s.Seconds,
                WaitForSecondsRealtime s => Time.RealtimeSinceStartup + s.Seconds,
                _ => 0d,
            };

            // A routine waiting on itself would never end.
            if (ReferenceEquals(yielded, r))
            {
                r.Waiting = null;
            }

            return;
        }
    }

    private static void Finish(Routine r)
    {
        if (r.IsDone)
        {
            return;
        }

        r.IsDone = true;
        r.Waiting = null;
        r.Stack.Clear();
        r.Owner.Routines.Remove(r);
    }
}
