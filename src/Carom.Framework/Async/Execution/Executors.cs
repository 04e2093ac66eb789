using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Globalization;
using System.Threading;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;
using WaitWhileInstruction = Carom.Engine.Loop.WaitWhile;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// The only way from other threads onto the main thread, and from code onto the frame loop:
/// run actions on the main thread (optionally waiting), run actions on the thread pool, run
/// routines bound to promises, stop routines. It owns one hidden <see cref="MainThreadExecutor"/>
/// per engine runtime, kept in the runtime's state: the first use on the runtime's main thread
/// makes it, and work handed over from another thread before that goes through the runtime's own
/// queue, which makes it on the way. A new runtime starts with none and not disposed.
/// </summary>
public static class Executors
{
    /// <summary>Whether the executor drains its queue on fixed steps (it still drains once in every frame without one).</summary>
    public static bool UseFixedUpdate
    {
        get => Executor() is { } e && e.UseFixedUpdate;
        set
        {
            if (Executor() is { } e)
            {
                e.UseFixedUpdate = value;
            }
        }
    }

    /// <summary>Whether the calling thread is the engine's main thread.</summary>
    public static bool IsMainThread => EngineRuntime.IsMainThread;

    /// <summary>
    /// Creates the main-thread executor of the running engine when it has none yet: a hidden
    /// scene object "MainThreadExecutor", kept across scene changes when <paramref name="dontDestroy"/>.
    /// Must run on the main thread; a failure is logged.
    /// </summary>
    public static void Create(bool dontDestroy, bool useFixedUpdate)
    {
        Scope scope = Scope.Current;
        lock (scope)
        {
            EngineRuntime? runtime = EngineRuntime.Current;
            if (scope.Executor is not null)
            {
                return;
            }

            scope.Tried = true;

            try
            {
                if (runtime is null || !EngineRuntime.IsMainThread)
                {
                    throw new InvalidOperationException("The executor must be created on the main thread of a running engine.");
                }

                var host = new SceneObject("MainThreadExecutor")
                {
                    HideFlags = HideFlags.HideInHierarchy | HideFlags.DontSave | HideFlags.NotEditable,
                };
                if (dontDestroy)
                {
                    SceneObject.KeepAcrossScenes(host);
                }

                MainThreadExecutor created = host.AddComponent<MainThreadExecutor>();
                created.UseFixedUpdate = useFixedUpdate;
                scope.Executor = created;
            }
            catch (Exception e)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Start Executors failure.Exception:{0}", e));
            }
        }
    }

    /// <summary>Marks the executors disposed: queued work is ignored and checked operations throw.</summary>
    public static void Destroy() => Scope.Current.Disposed = true;

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread: at once when called there, else on the
    /// next drain. With <paramref name="waitForExecution"/> the caller blocks until it ran and its
    /// exception is rethrown to the caller. Nothing happens once the executors are disposed.
    /// </summary>
    public static void RunOnMainThread(Action action, bool waitForExecution = false)
    {
        if (Scope.Current.Disposed)
        {
            return;
        }

        if (waitForExecution)
        {
            var result = new AsyncResult();
            RunOnMainThread(action, result);
            result.Synchronized().WaitForResult();
            return;
        }

        if (IsMainThread)
        {
            action();
            return;
        }

        if (Executor() is { } current)
        {
            current.Execute(action);
        }
        else
        {
            HandOver(action);
        }
    }

    /// <summary>Runs <paramref name="action"/> on the main thread and completes <paramref name="promise"/> with its outcome.</summary>
    public static void RunOnMainThread(Action action, IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        CheckDisposed();
        void Body()
        {
            try
            {
                action();
                promise.SetResult(null);
            }
            catch (Exception e)
            {
                promise.SetException(e);
            }
        }

        Dispatch(Body, promise);
    }

    /// <summary>Computes <paramref name="func"/> on the main thread and returns its value, blocking off the main thread; default when disposed.</summary>
    public static TResult RunOnMainThread<TResult>(Func<TResult> func)
    {
        if (Scope.Current.Disposed)
        {
            return default!;
        }

        var result = new AsyncResult<TResult>();
        RunOnMainThread(func, result);
        return result.Synchronized().WaitForResult();
    }

    /// <summary>Computes <paramref name="func"/> on the main thread and completes <paramref name="promise"/> with its value.</summary>
    public static void RunOnMainThread<TResult>(Func<TResult> func, IPromise<TResult> promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        CheckDisposed();
        void Body()
        {
            try
            {
                promise.SetResult(func());
            }
            catch (Exception e)
            {
                promise.SetException(e);
            }
        }

        Dispatch(Body, promise);
    }

    /// <summary>A wait instruction for frame routines that keeps waiting while <paramref name="predicate"/> is true; main thread only.</summary>
    public static object WaitWhile(Func<bool> predicate)
    {
        if (IsMainThread && Executor() is not null)
        {
            return new WaitWhileInstruction(predicate);
        }

        throw new NotSupportedException("The function must execute on main thread.");
    }

    /// <summary>Starts <paramref name="routine"/> on the frame loop: at once on the main thread, else on the next drain.</summary>
    public static void RunOnFrameRoutineNoReturn(IEnumerator routine)
    {
        if (Scope.Current.Disposed)
        {
            return;
        }

        MainThreadExecutor? current = Executor();
        if (current is null)
        {
            HandOver(() => RunOnFrameRoutineNoReturn(routine));
            return;
        }

        if (IsMainThread)
        {
            current.StartRoutine(routine);
        }
        else
        {
            current.Execute(routine);
        }
    }

    /// <summary>Starts <paramref name="routine"/> and returns its handle; off the main thread it blocks until the main thread started it.</summary>
    public static Routine? RunOnFrameRoutineReturn(IEnumerator routine)
    {
        MainThreadExecutor? current = Executor();
        if (Scope.Current.Disposed || current is null)
        {
            return null;
        }

        if (IsMainThread)
        {
            return current.StartRoutine(routine);
        }

        var result = new AsyncResult<Routine>();
        current.Execute(
            () =>
            {
                try
                {
                    result.SetResult(current.StartRoutine(routine));
                }
                catch (Exception e)
                {
                    result.SetException(e);
                }
            },
            result);
        return result.Synchronized().WaitForResult();
    }

    /// <summary>Stops a routine: at once on the main thread, else on the next drain.</summary>
    public static void StopFrameRoutine(Routine routine) => StopRoutineEntry(routine);

    /// <summary>Stops the routine started with <paramref name="routine"/>: at once on the main thread, else on the next drain.</summary>
    public static void StopFrameRoutine(IEnumerator routine) => StopRoutineEntry(routine);

    /// <summary>Runs <paramref name="routine"/> bound to a new <see cref="FrameResult"/>; the result ends with the routine.</summary>
    public static IAsyncResult RunOnFrameRoutine(IEnumerator routine)
    {
        var result = new FrameResult();
        DoRunOnFrameRoutine(routine, result);
        return result;
    }

    public static IAsyncResult RunOnFrameRoutine(Func<IPromise, IEnumerator> func)
    {
        var result = new FrameResult();
        DoRunOnFrameRoutine(func(result), result);
        return result;
    }

    public static IAsyncResult<TResult> RunOnFrameRoutine<TResult>(Func<IPromise<TResult>, IEnumerator> func)
    {
        var result = new FrameResult<TResult>();
        DoRunOnFrameRoutine(func(result), result);
        return result;
    }

    public static IProgressResult<TProgress> RunOnFrameRoutine<TProgress>(Func<IProgressPromise<TProgress>, IEnumerator> func)
    {
        var result = new FrameProgressResult<TProgress>();
        DoRunOnFrameRoutine(func(result), result);
        return result;
    }

    public static IProgressResult<TProgress, TResult> RunOnFrameRoutine<TProgress, TResult>(Func<IProgressPromise<TProgress, TResult>, IEnumerator> func)
    {
        var result = new FrameProgressResult<TProgress, TResult>();
        DoRunOnFrameRoutine(func(result), result);
        return result;
    }

    /// <summary>Runs <paramref name="routine"/> bound to <paramref name="promise"/>: its end, failure or cancellation completes it.</summary>
    public static void RunOnFrameRoutine(IEnumerator routine, IPromise promise)
    {
        ArgumentNullException.ThrowIfNull(promise);
        DoRunOnFrameRoutine(routine, promise);
    }

    /// <summary>Runs <paramref name="action"/> on the thread pool; the result completes with its outcome.</summary>
    public static IAsyncResult RunAsync(Action action)
    {
        var result = new AsyncResult();
        DoRunAsync(() =>
        {
            try
            {
                CheckDisposed();
                action();
                result.SetResult(null);
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return result;
    }

    public static IAsyncResult<TResult> RunAsync<TResult>(Func<TResult> func)
    {
        var result = new AsyncResult<TResult>();
        DoRunAsync(() =>
        {
            try
            {
                CheckDisposed();
                result.SetResult(func());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return result;
    }

    /// <summary>Runs <paramref name="action"/> on the thread pool with the result as its promise; completed without value if the action left it open.</summary>
    public static IAsyncResult RunAsync(Action<IPromise> action)
    {
        var result = new AsyncResult();
        RunWithPromise(action, result);
        return result;
    }

    public static IAsyncResult<TResult> RunAsync<TResult>(Action<IPromise<TResult>> action)
    {
        var result = new AsyncResult<TResult>();
        RunWithPromise(action, result);
        return result;
    }

    public static IProgressResult<TProgress> RunAsync<TProgress>(Action<IProgressPromise<TProgress>> action)
    {
        var result = new ProgressResult<TProgress>();
        RunWithPromise(action, result);
        return result;
    }

    public static IProgressResult<TProgress, TResult> RunAsync<TProgress, TResult>(Action<IProgressPromise<TProgress, TResult>> action)
    {
        var result = new ProgressResult<TProgress, TResult>();
        RunWithPromise(action, result);
        return result;
    }

    /// <summary>Queues <paramref name="action"/> on the standard thread pool.</summary>
    public static void DoRunAsync(Action action)
    {
        ThreadPool.UnsafeQueueUserWorkItem(static a => a(), action, preferLocal: false);
    }

    /// <summary>The executor's application-quit step; an executor of an earlier runtime disposes nothing.</summary>
    internal static void OnExecutorQuit(MainThreadExecutor quitting)
    {
        Scope scope = Scope.Current;
        lock (scope)
        {
            if (ReferenceEquals(scope.Executor, quitting))
            {
                scope.Disposed = true;
            }
        }
    }

    internal static void CheckDisposed()
    {
        if (Scope.Current.Disposed)
        {
            throw new ObjectDisposedException(nameof(Executors));
        }
    }

    private static void Dispatch(Action body, IPromise promise)
    {
        if (IsMainThread)
        {
            body();
            return;
        }

        MainThreadExecutor? current = Executor();
        if (current is null)
        {
            if (!HandOver(() => Dispatch(body, promise)))
            {
                promise.SetException(new InvalidOperationException("No main-thread executor: no engine is running, or it could not be made."));
            }

            return;
        }

        current.Execute(body, promise);
    }

    private static void RunWithPromise<TPromise>(Action<TPromise> action, TPromise promise)
        where TPromise : IPromise
    {
        DoRunAsync(() =>
        {
            try
            {
                CheckDisposed();
                action(promise);
                if (!promise.IsDone)
                {
                    promise.SetResult(null);
                }
            }
            catch (Exception e)
            {
                promise.SetException(e);
            }
        });
    }

    private static void DoRunOnFrameRoutine(IEnumerator routine, IPromise promise)
    {
        CheckDisposed();
        MainThreadExecutor? current = Executor();
        if (current is null)
        {
            if (!HandOver(() => DoRunOnFrameRoutine(routine, promise)))
            {
                promise.SetException(new InvalidOperationException("No main-thread executor to run the routine on: no engine is running, or it could not be made."));
            }

            return;
        }

        void Start()
        {
            try
            {
                Routine handle = current.StartRoutine(WrapEnumerator(routine, promise));
                if (promise is IFramePromise framePromise)
                {
                    framePromise.AddFrameRoutine(handle);
                }
            }
            catch (Exception e)
            {
                promise.SetException(e);
            }
        }

        if (IsMainThread)
        {
            Start();
        }
        else
        {
            current.Execute(Start, promise);
        }
    }

    /// <summary>Stops <paramref name="entry"/>, a routine or the enumerator it was started with; nothing without an executor.</summary>
    private static void StopRoutineEntry(object? entry)
    {
        MainThreadExecutor? current = Executor();
        if (Scope.Current.Disposed || current is null || entry is null)
        {
            return;
        }

        if (IsMainThread)
        {
            current.StopNow(entry);
        }
        else
        {
            current.QueueStop(entry);
        }
    }

    private static InterceptableEnumerator WrapEnumerator(IEnumerator routine, IPromise promise)
    {
        var enumerator = new InterceptableEnumerator(routine);
        enumerator.RegisterConditionBlock(() => !promise.IsCancellationRequested);
        enumerator.RegisterCatchBlock(e =>
        {
            promise.SetException(e);

            // Once the program stops on a fatal failure, what fails after it follows from it.
            if (!Carom.Engine.Platform.FatalError.HasFailed)
            {
                Log.Error(e);
            }
        });
        enumerator.RegisterFinallyBlock(() =>
        {
            if (promise.IsDone)
            {
                return;
            }

            if (IsTypedPromise(promise))
            {
#pragma warning disable CA2201 // A plain failure carried by the result.
                promise.SetException(new Exception("No value given the Result"));
#pragma warning restore CA2201
            }
            else
            {
                promise.SetResult(null);
            }
        });
        return enumerator;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static bool IsTypedPromise(IPromise promise)
    {
        foreach (Type type in promise.GetType().GetInterfaces())
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IPromise<>))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The running engine's executor. The first use on its main thread makes it; elsewhere, or
    /// when it could not be made, null.
    /// </summary>
    private static MainThreadExecutor? Executor()
    {
        Scope scope = Scope.Current;
        if (scope.Executor is null && !scope.Tried && EngineRuntime.Current is { HasQuit: false } && EngineRuntime.IsMainThread)
        {
            Create(true, true);
        }

        return scope.Executor;
    }

    /// <summary>
    /// Hands work from another thread to the running engine's own queue while its executor is not
    /// made yet; on the main thread the work then finds (or makes) the executor. False on the main
    /// thread itself (the executor could not be made there: handing the work over again would only
    /// repeat that every frame) and when no engine is running.
    /// </summary>
    private static bool HandOver(Action work)
    {
        if (!EngineRuntime.IsMainThread && EngineRuntime.Current is { HasQuit: false } runtime)
        {
            runtime.Post(() =>
            {
                _ = Executor();
                work();
            });
            return true;
        }

        return false;
    }

    // The executor of one engine runtime; the object is also the lock for making it.
    private sealed class Scope
    {
        public volatile MainThreadExecutor? Executor;

        public volatile bool Disposed;

        // Making it was tried once (it may have failed and been logged): not tried again on every use.
        public bool Tried;

        public static Scope Current => EngineRuntime.Services.Get<Scope>();
    }
}
