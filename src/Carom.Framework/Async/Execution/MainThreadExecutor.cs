using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The hidden component that runs work queued from other threads on the main thread and starts
/// and stops routines for <see cref="Executors"/>. Its two queues are the only state shared
/// between threads; each is locked only to append or to move its whole content into a scratch
/// list, so queued work runs outside the locks.
/// </summary>
internal sealed class MainThreadExecutor : Behaviour
{
    private const double SlowDrainSeconds = 0.15;

    private readonly List<WorkItem> _pendingQueue = new();
    private readonly List<object> _stopingQueue = new();
    private readonly List<WorkItem> _runningQueue = new();
    private readonly List<object> _stopingTempQueue = new();
    private bool _closed;
    private int _lastDrainFrame = -1;

    /// <summary>Drain on fixed steps rather than on Update.</summary>
    public bool UseFixedUpdate { get; set; }

    /// <summary>Queues an action; when the executor has closed, the promise (if any) fails at once instead.</summary>
    public void Execute(Action action, IPromise? promise = null)
    {
        if (action is null)
        {
            return;
        }

        Enqueue(new WorkItem(action, null, promise));
    }

    public void Execute(IEnumerator routine)
    {
        if (routine is null)
        {
            return;
        }

        Enqueue(new WorkItem(null, routine, null));
    }

    public void Stop(IEnumerator routine) => QueueStop(routine);

    public void Stop(Routine routine) => QueueStop(routine);

    /// <summary>Queues <paramref name="entry"/> (a <see cref="Routine"/> or the enumerator one was started with) to be stopped on the next drain.</summary>
    internal void QueueStop(object? entry)
    {
        if (entry is null)
        {
            return;
        }

        lock (_stopingQueue)
        {
            _stopingQueue.Add(entry);
        }
    }

    /// <summary>Stops <paramref name="entry"/> (a <see cref="Routine"/> or the enumerator one was started with) at once; main thread only.</summary>
    internal void StopNow(object entry)
    {
        if (entry is Routine routine)
        {
            StopRoutine(routine);
        }
        else
        {
            StopRoutine((IEnumerator)entry);
        }
    }

    protected override void FixedUpdate()
    {
        if (UseFixedUpdate)
        {
            Drain();
        }
    }

    protected override void Update()
    {
        // Fixed steps do not run in every frame (none at all while the time scale is 0); the
        // queue is still drained once per frame, so work from other threads never stalls.
        if (!UseFixedUpdate || _lastDrainFrame != Time.FrameCount)
        {
            Drain();
        }
    }

    protected override void OnApplicationQuit()
    {
        StopAllRoutines();
        List<WorkItem> dropped;
        lock (_pendingQueue)
        {
            _closed = true;
            dropped = new List<WorkItem>(_pendingQueue);
            _pendingQueue.Clear();
        }

        FailDropped(dropped);
        Executors.OnExecutorQuit(this);
        SceneObject.Destroy(SceneObject);
    }

    private static void FailDropped(List<WorkItem> dropped)
    {
        // A thread blocked on queued work must not wait forever for a main thread that has ended.
        foreach (WorkItem item in dropped)
        {
            item.Promise?.SetException(new ObjectDisposedException(nameof(Executors)));
        }
    }

    private void Enqueue(WorkItem item)
    {
        lock (_pendingQueue)
        {
            if (!_closed)
            {
                _pendingQueue.Add(item);
                return;
            }
        }

        item.Promise?.SetException(new ObjectDisposedException(nameof(Executors)));
    }

    private void Drain()
    {
        _lastDrainFrame = Time.FrameCount;
        if (_pendingQueue.Count == 0 && _stopingQueue.Count == 0)
        {
            return;
        }

        lock (_stopingQueue)
        {
            _stopingTempQueue.AddRange(_stopingQueue);
            _stopingQueue.Clear();
        }

        foreach (object entry in _stopingTempQueue)
        {
            try
            {
                StopNow(entry);
            }
            catch (Exception e)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Task stop exception! error:{0}", e));
            }
        }

        _stopingTempQueue.Clear();

        lock (_pendingQueue)
        {
            _runningQueue.AddRange(_pendingQueue);
            _pendingQueue.Clear();
        }

        if (_runningQueue.Count == 0)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        foreach (WorkItem item in _runningQueue)
        {
            try
            {
                if (item.Action is not null)
                {
                    item.Action();
                }
                else
                {
                    StartRoutine(item.Routine!);
                }
            }
            catch (Exception e)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Task execution exception! error:{0}", e));
            }
        }

        _runningQueue.Clear();
        TimeSpan took = Stopwatch.GetElapsedTime(start);
        if (took.TotalSeconds > SlowDrainSeconds)
        {
            Log.Msg(string.Format(CultureInfo.InvariantCulture, "The running time of tasks in the main thread executor is too long.these tasks take {0} milliseconds.", (long)took.TotalMilliseconds));
        }
    }

    private readonly record struct WorkItem(Action? Action, IEnumerator? Routine, IPromise? Promise);
}
