using System;
using System.Collections;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// The progress part of the progress tasks: worker-thread progress callbacks follow every update
/// of the result until it is done, and main-thread ones are called once per frame with the
/// current progress by a routine that starts with the task.
/// </summary>
internal sealed class ProgressTaskCore<TProgress>
{
    private readonly ProgressResult<TProgress> _result;
    private readonly object _lock = new();
    private Action<TProgress>? _progressCallbackOnMainThread;
    private Action<TProgress>? _progressCallbackOnWorkerThread;

    public ProgressTaskCore(ProgressResult<TProgress> result, TaskLifecycle lifecycle)
    {
        _result = result;
        result.Callbackable().OnProgressCallback(OnProgress);
        lifecycle.BeforeQueue = StartMainThreadRoutine;
    }

    public void Add(Action<TProgress> callback, bool onMainThread) =>
        TaskLifecycle.Add(_lock, ref onMainThread ? ref _progressCallbackOnMainThread : ref _progressCallbackOnWorkerThread, callback);

    private void OnProgress(TProgress progress)
    {
        if (_result.IsDone)
        {
            return;
        }

        TaskLifecycle.InvokeGuarded(_progressCallbackOnWorkerThread, d => ((Action<TProgress>)d)(progress));
    }

    private void StartMainThreadRoutine()
    {
        if (_progressCallbackOnMainThread is null)
        {
            return;
        }

        try
        {
            Executors.RunOnFrameRoutineNoReturn(ReportEveryFrame());
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
    }

    private IEnumerator ReportEveryFrame()
    {
        while (!_result.IsDone)
        {
            TProgress progress = _result.Progress;
            TaskLifecycle.InvokeGuarded(_progressCallbackOnMainThread, d => ((Action<TProgress>)d)(progress));
            yield return null;
        }
    }
}
