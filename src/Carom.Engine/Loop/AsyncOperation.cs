using System;
using System.Threading;

namespace Carom.Engine.Loop;

/// <summary>
/// An engine operation that finishes later (a scene or asset load, a web request). A routine
/// may yield it to wait for it. <see cref="Completed"/> runs once, on the thread that finishes
/// the operation, or at once for a listener added after it finished.
/// </summary>
public class AsyncOperation : WaitInstruction
{
    private readonly object gate = new();
    private Action<AsyncOperation>? completed;
    private volatile bool isDone;
    private float progress;

    public bool IsDone => isDone;

    /// <summary>0 to 1; exactly 1 once done.</summary>
    public float Progress
    {
        get => Volatile.Read(ref progress);
        protected set => Volatile.Write(ref progress, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Higher runs first where the engine queues several (informational here).</summary>
    public int Priority { get; set; }

    public event Action<AsyncOperation>? Completed
    {
        add
        {
            bool runNow;
            lock (gate)
            {
                runNow = isDone;
                if (!runNow)
                {
                    completed += value;
                }
            }

            if (runNow)
            {
                value?.Invoke(this);
            }
        }

        remove
        {
            lock (gate)
            {
                completed -= value;
            }
        }
    }

    /// <summary>Reports progress between 0 and 1 while running.</summary>
    public void ReportProgress(float value)
    {
        if (!isDone)
        {
            Progress = value;
        }
    }

    /// <summary>Marks the operation done (once; later calls do nothing) and runs the listeners.</summary>
    public void Finish()
    {
        Action<AsyncOperation>? listeners;
        lock (gate)
        {
            if (isDone)
            {
                return;
            }

            Progress = 1f;
            isDone = true;
            listeners = completed;
            completed = null;
        }

        listeners?.Invoke(this);
    }
}
