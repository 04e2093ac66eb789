using System;
using System.Collections;
using System.Threading;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// The part every asynchronous task shares: its callbacks, its running flag, starting and the
/// wrapper that runs the work on the thread pool and then the callbacks. Main-thread callbacks
/// are marshalled through the executors and the worker waits for them.
/// </summary>
internal sealed class TaskLifecycle
{
    private readonly AsyncResult _result;
    private readonly Action _work;
    private readonly object _callbackLock = new();
    private Action? _preCallbackOnMainThread;
    private Action? _preCallbackOnWorkerThread;
    private Action? _postCallbackOnMainThread;
    private Action? _postCallbackOnWorkerThread;
    private Action<Exception>? _errorCallbackOnMainThread;
    private Action<Exception>? _errorCallbackOnWorkerThread;
    private Action? _finishCallbackOnMainThread;
    private Action? _finishCallbackOnWorkerThread;
    private int _running;

    public TaskLifecycle(AsyncResult result, Action work)
    {
        _result = result;
        _work = work;
    }

    /// <summary>Run by <see cref="Start()"/> before the work is queued; progress tasks use it for their per-frame routine.</summary>
    public Action? BeforeQueue { get; set; }

    /// <summary>True when the result is done and the finishing callbacks have run.</summary>
    public bool IsDone => _result.IsDone && Volatile.Read(ref _running) == 0;

    public bool IsRunning => Volatile.Read(ref _running) == 1;

    public void AddPre(Action callback, bool onMainThread) => Add(_callbackLock, ref onMainThread ? ref _preCallbackOnMainThread : ref _preCallbackOnWorkerThread, callback);

    public void AddPost(Action callback, bool onMainThread) => Add(_callbackLock, ref onMainThread ? ref _postCallbackOnMainThread : ref _postCallbackOnWorkerThread, callback);

    public void AddFinish(Action callback, bool onMainThread) => Add(_callbackLock, ref onMainThread ? ref _finishCallbackOnMainThread : ref _finishCallbackOnWorkerThread, callback);

    public void AddError(Action<Exception> callback, bool onMainThread) => Add(_callbackLock, ref onMainThread ? ref _errorCallbackOnMainThread : ref _errorCallbackOnWorkerThread, callback);

    /// <summary>Adds <paramref name="callback"/> to <paramref name="list"/> under <paramref name="gate"/>.</summary>
    public static void Add<T>(object gate, ref T? list, T callback)
        where T : Delegate
    {
        lock (gate)
        {
            list = (T?)Delegate.Combine(list, callback);
        }
    }

    /// <summary>
    /// Work that runs <paramref name="body"/> (on the main thread when asked, the worker waiting
    /// for it) and then <paramref name="then"/> on the worker: completing the result, or blocking
    /// until the body's promise is complete.
    /// </summary>
    public static Action Work(Action body, bool runOnMainThread, Action then) => () =>
    {
        if (runOnMainThread)
        {
            Executors.RunOnMainThread(body, true);
        }
        else
        {
            body();
        }

        then();
    };

    /// <summary>Work that runs the routine <paramref name="routine"/> makes, bound to <paramref name="promise"/>, and blocks until it has completed it.</summary>
    public static Action RoutineWork(Func<IEnumerator> routine, IPromise promise, Action waitForResult) => () =>
    {
        Executors.RunOnFrameRoutine(routine(), promise);
        waitForResult();
    };

    public void Start()
    {
        if (IsDone)
        {
            Log.Warning("The task has been done!");
            return;
        }

        if (Interlocked.CompareExchange(ref _running, 1, 0) == 1)
        {
            Log.Warning("The task is running!");
            return;
        }

        RunOnMainThread(_preCallbackOnMainThread);
        BeforeQueue?.Invoke();
        Executors.DoRunAsync(Run);
    }

    public void Start(int delay, Action start)
    {
        if (delay <= 0)
        {
            start();
            return;
        }

        Executors.DoRunAsync(() =>
        {
#pragma warning disable RS0030 // This runs on a worker thread (DoRunAsync), never on the main thread: the delay holds back only this task's start.
            Thread.Sleep(delay);
#pragma warning restore RS0030
            if (!IsDone && !IsRunning)
            {
                start();
            }
        });
    }

    /// <summary>Calls every entry of <paramref name="callbacks"/>, logging each failure as a warning.</summary>
    public static void InvokeGuarded(Delegate? callbacks, Action<Delegate> invoke)
    {
        if (callbacks is null)
        {
            return;
        }

        foreach (Delegate entry in callbacks.GetInvocationList())
        {
            try
            {
                invoke(entry);
            }
            catch (Exception e)
            {
                Log.Warning(e);
            }
        }
    }

    private static void RunOnMainThread(Action? callbacks)
    {
        if (callbacks is null)
        {
            return;
        }

        try
        {
            Executors.RunOnMainThread(() => InvokeGuarded(callbacks, static d => ((Action)d)()), true);
        }
        catch (Exception e)
        {
            Log.Warning(e);
        }
    }

    private void Run()
    {
        try
        {
            InvokeGuarded(_preCallbackOnWorkerThread, static d => ((Action)d)());
            try
            {
                if (_result.IsCancellationRequested)
                {
                    _result.SetCancelled();
                }
                else
                {
                    _work();
                }
            }
            catch (Exception e)
            {
                _result.SetException(e);
            }
        }
        finally
        {
            try
            {
                if (_result.Exception is { } error)
                {
                    Action<Exception>? main = _errorCallbackOnMainThread;
                    if (main is not null)
                    {
                        try
                        {
                            Executors.RunOnMainThread(() => InvokeGuarded(main, d => ((Action<Exception>)d)(error)), true);
                        }
                        catch (Exception e)
                        {
                            Log.Warning(e);
                        }
                    }

                    InvokeGuarded(_errorCallbackOnWorkerThread, d => ((Action<Exception>)d)(error));
                }
                else
                {
                    RunOnMainThread(_postCallbackOnMainThread);
                    InvokeGuarded(_postCallbackOnWorkerThread, static d => ((Action)d)());
                }

                RunOnMainThread(_finishCallbackOnMainThread);
                InvokeGuarded(_finishCallbackOnWorkerThread, static d => ((Action)d)());
            }
            finally
            {
                Interlocked.Exchange(ref _running, 0);
            }
        }
    }
}
