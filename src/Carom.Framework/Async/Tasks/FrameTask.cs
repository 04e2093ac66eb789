/*
 * Represents work on the frame loop as a task around one AsyncResult. A factory creates the
 * result, hands it to the code that will complete it and returns a task wrapping the same object,
 * so the task only reads state that others write. Combinators and continuations do not poll: they
 * register callbacks on the antecedent's result and complete a new result from there. JoinAll
 * holds the counting for both WhenAll forms, while RegisterContinuation decides for every
 * ContinueWith whether the continuation runs or its task is cancelled.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Carom.Engine.Loop;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// A task on the frame loop: actions run on the main thread, routines once per frame. Tasks
/// combine (<see cref="WhenAll(FrameTask[])"/>, <see cref="WhenAny(FrameTask[])"/>), chain
/// (<c>ContinueWith</c>) and can be awaited.
/// </summary>
public class FrameTask
{
    /// <summary>
    /// Typed tasks pass their AsyncResult of TResult through here as the base type, which lets the
    /// combinators treat both kinds alike.
    /// </summary>
    private readonly AsyncResult _asyncResult;

    protected FrameTask(AsyncResult asyncResult)
    {
        _asyncResult = asyncResult;
    }

    public Exception? Exception => _asyncResult.Exception;

    public bool IsDone => _asyncResult.IsDone;

    /// <summary>Done without an exception.</summary>
    public bool IsCompleted => _asyncResult.IsDone && _asyncResult.Exception is null;

    /// <summary>
    /// Stays false until the result is done, even if the result already reports a cancellation.
    /// </summary>
    public bool IsCancelled => _asyncResult.IsDone && _asyncResult.IsCancelled;

    /// <summary>Done with an exception other than a cancellation.</summary>
    public bool IsFaulted => _asyncResult.IsDone && !_asyncResult.IsCancelled && _asyncResult.Exception is not null;

    /// <summary>The underlying result; cancelling it cancels the task.</summary>
    internal AsyncResult AsyncResult => _asyncResult;

    /// <summary>Runs <paramref name="action"/> on the main thread (inline when already there) and completes with its outcome.</summary>
    public static FrameTask Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var result = new AsyncResult(true);
        // On the main thread the action runs inside this call, so the returned task is already
        // done. Its exception is stored in the task and does not reach the caller.
        Executors.RunOnMainThread(() => Complete(result, action));
        return new FrameTask(result);
    }

    public static FrameTask Run(Action<object?> action, object? state)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Run(() => action(state));
    }

    /// <summary>Runs <paramref name="routine"/> on the frame loop; the task completes when it ends or fails.</summary>
    public static FrameTask Run(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var result = new FrameResult();
        Executors.RunOnFrameRoutine(routine, result);
        return new FrameTask(result);
    }

    public static FrameTask<TResult> Run<TResult>(Func<TResult> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var result = new AsyncResult<TResult>(true);
        Executors.RunOnMainThread(() =>
        {
            try
            {
                // Runs inside the try so that a throwing function completes the result with its
                // exception; otherwise the task would never finish.
                result.SetResult(function());
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
        return new FrameTask<TResult>(result);
    }

    /// <summary>Runs the routine made from the task's promise; the routine sets the value.</summary>
    public static FrameTask<TResult> Run<TResult>(Func<IPromise<TResult>, IEnumerator> function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var result = new FrameResult<TResult>();
        // The function is called here, on the caller's thread, so an exception it throws before
        // returning a routine leaves Run instead of failing the task. The body of an iterator
        // method starts only when the routine is stepped.
        Executors.RunOnFrameRoutine(function(result), result);
        return new FrameTask<TResult>(result);
    }

    /// <summary>Completes after <paramref name="secondsDelay"/> seconds of real time, whatever the time scale.</summary>
    public static FrameTask Delay(float secondsDelay) => Run(WaitRealtime(secondsDelay));

    /// <summary>
    /// The argument type picks the unit: Delay(2) is two milliseconds, Delay(2f) two seconds.
    /// Dividing by a float keeps fractions, so 1500 gives 1.5 and not 1.
    /// </summary>
    public static FrameTask Delay(int millisecondsDelay) => Delay(millisecondsDelay / 1000f);

    public static FrameTask Delay(TimeSpan delay) => Delay((float)delay.TotalSeconds);

    /// <summary>
    /// Completes when every task has: cancelled when any was cancelled, else failed with an
    /// aggregate of the failures when any failed, else successfully. No tasks: completes at once.
    /// </summary>
    public static FrameTask WhenAll(params FrameTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var result = new AsyncResult(true);
        JoinAll(tasks, result, () => result.SetResult(null));
        return new FrameTask(result);
    }

    /// <summary>As <see cref="WhenAll(FrameTask[])"/>; on success the value is every task's value, in order.</summary>
    public static FrameTask<TResult[]> WhenAll<TResult>(params FrameTask<TResult>[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        var result = new AsyncResult<TResult[]>(true);
        // Runs only after every task has succeeded, so each Result can be read. The caller's array
        // is not copied and must stay unchanged until then; values follow array positions, not the
        // order of finishing.
        JoinAll(tasks, result, () =>
        {
            var values = new TResult[tasks.Length];
            for (int i = 0; i < tasks.Length; i++)
            {
                values[i] = tasks[i].Result;
            }

            result.SetResult(values);
        });
        return new FrameTask<TResult[]>(result);
    }

    /// <summary>Completes with the first task that finishes, whatever its outcome. Needs at least one task.</summary>
    public static FrameTask<FrameTask> WhenAny(params FrameTask[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("At least one task is needed.", nameof(tasks));
        }

        var result = new AsyncResult<FrameTask>(true);
        foreach (FrameTask task in tasks)
        {
            // A task that is already done calls back during this loop, so a finished tasks[0]
            // wins. The winner is stored as a value even when it failed or was cancelled; the
            // caller has to inspect it for its outcome.
            task._asyncResult.Callbackable().OnCallback(_ =>
            {
                if (!result.IsDone)
                {
                    result.SetResult(task);
                }
            });
        }

        return new FrameTask<FrameTask>(result);
    }

    public static FrameTask<FrameTask<TResult>> WhenAny<TResult>(params FrameTask<TResult>[] tasks)
    {
        ArgumentNullException.ThrowIfNull(tasks);
        if (tasks.Length == 0)
        {
            throw new ArgumentException("At least one task is needed.", nameof(tasks));
        }

        // Same steps as the untyped form, but the winner keeps its type, so its value can be read
        // without a cast.
        var result = new AsyncResult<FrameTask<TResult>>(true);
        foreach (FrameTask<TResult> task in tasks)
        {
            task._asyncResult.Callbackable().OnCallback(_ =>
            {
                if (!result.IsDone)
                {
                    result.SetResult(task);
                }
            });
        }

        return new FrameTask<FrameTask<TResult>>(result);
    }

    public FrameTask ContinueWith(Action continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // With the default options the continuation runs after any outcome of this task, failure
        // and cancellation included.
        return Continue(continuationOptions, result => Complete(result, continuation));
    }

    public FrameTask ContinueWith(Action<FrameTask> continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // This task is done when the continuation receives it, so its outcome can be inspected
        // there.
        return Continue(continuationOptions, result => Complete(result, () => continuation(this)));
    }

    public FrameTask ContinueWith(IEnumerator continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // The new task completes when the routine ends, not when it is started. The enumerator is
        // a single instance made by the caller, so it can be run just once.
        return Continue(continuationOptions, result => Executors.RunOnFrameRoutine(continuation, result));
    }

    public FrameTask ContinueWith(Func<FrameTask, IEnumerator> continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // The routine is created inside the callback, so an exception from the function fails the
        // new task instead of reaching the caller of ContinueWith.
        return Continue(continuationOptions, result => Executors.RunOnFrameRoutine(continuation(this), result));
    }

    public FrameTask<TResult> ContinueWith<TResult>(Func<FrameTask, TResult> continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new FrameResult<TResult>();
        // Needs no try of its own: RegisterContinuation stores whatever the continuation throws in
        // the result.
        RegisterContinuation(result, continuationOptions, () => result.SetResult(continuation(this)));
        return new FrameTask<TResult>(result);
    }

    public FrameTask<TResult> ContinueWith<TResult>(Func<FrameTask, IPromise<TResult>, IEnumerator> continuation, FrameTaskContinuationOptions continuationOptions = FrameTaskContinuationOptions.None)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        var result = new FrameResult<TResult>();
        // The routine gets the result as its promise and sets the value through it; the executor
        // gets the same object to bind the routine to.
        RegisterContinuation(result, continuationOptions, () => Executors.RunOnFrameRoutine(continuation(this, result), result));
        return new FrameTask<TResult>(result);
    }

    /// <summary>A wait object a frame routine can yield until this task is done.</summary>
    public object WaitForDone() => _asyncResult.WaitForDone();

    public AsyncResultAwaiter<AsyncResult> GetAwaiter() => new(_asyncResult);

    /// <summary>
    /// Whether a continuation with <paramref name="options"/> runs after <paramref name="antecedent"/>.
    /// </summary>
    internal static bool IsExecutable(IAsyncResult antecedent, FrameTaskContinuationOptions options)
    {
        // The flags are alternatives: one match is enough. The antecedent must be done, since its
        // exception and cancellation are read as final.
        if (options == FrameTaskContinuationOptions.None)
        {
            return true;
        }

        if ((options & FrameTaskContinuationOptions.OnCompleted) != 0 && antecedent.Exception is null)
        {
            return true;
        }

        if ((options & FrameTaskContinuationOptions.OnCanceled) != 0 && antecedent.IsCancelled)
        {
            return true;
        }

        // Keeps cancellation apart from failure. With OnFaulted alone, a cancelled antecedent
        // stops here and gives false, while one that failed with another exception goes on to the
        // last test and gives true.
        if (antecedent.IsCancelled || antecedent.Exception is null)
        {
            return false;
        }

        return (options & FrameTaskContinuationOptions.OnFaulted) != 0;
    }

    private static void JoinAll(FrameTask[] tasks, AsyncResult result, Action succeed)
    {
        // Without tasks no callback would ever fire and the result would stay open, so it is
        // completed here.
        if (tasks.Length == 0)
        {
            succeed();
            return;
        }

        var errors = new List<Exception>();
        int cancelled = 0;
        // Set to the full length before any callback is registered. Tasks that are already done
        // call back inside the loop, and a count built up step by step could reach zero too early.
        int count = tasks.Length;
        foreach (FrameTask task in tasks)
        {
            task._asyncResult.Callbackable().OnCallback(r =>
            {
                if (r.IsCancelled)
                {
                    Volatile.Write(ref cancelled, 1);
                }
                else if (r.Exception is { } error)
                {
                    // Callbacks may run on different threads, and List does not support concurrent
                    // adds.
                    lock (errors)
                    {
                        errors.Add(error);
                    }
                }

                // Exactly one callback brings the count to zero and completes the result: with
                // three tasks it goes 2, 1, 0 and the third goes on. Each callback records its
                // outcome before this step, so the last one sees them all and can read the errors
                // without the lock.
                if (Interlocked.Decrement(ref count) != 0)
                {
                    return;
                }

                // Cancellation outranks failure: with one task cancelled and one failed, the
                // result is cancelled and the collected error is dropped.
                if (Volatile.Read(ref cancelled) == 1)
                {
                    result.SetCancelled();
                }
                else if (errors.Count > 0)
                {
                    // The inner exceptions stand in the order they were recorded, which need not
                    // be the order of the tasks.
                    result.SetException(new AggregateException(errors));
                }
                else
                {
                    succeed();
                }
            });
        }
    }

    /// <summary>
    /// Turns an action's outcome into a completed result: null on a normal return, the exception on
    /// a throw. Whoever runs it, such as the main-thread executor, does not see the action's
    /// exception.
    /// </summary>
    private static void Complete(AsyncResult result, Action action)
    {
        try
        {
            action();
            result.SetResult(null);
        }
        catch (Exception e)
        {
            result.SetException(e);
        }
    }

    private static IEnumerator WaitRealtime(float seconds)
    {
        // The wait object is created on the routine's first step, not when Delay is called.
        yield return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>
    /// The given run delegate receives the new result and is responsible for completing it, at once
    /// or later through a routine.
    /// </summary>
    private FrameTask Continue(FrameTaskContinuationOptions options, Action<FrameResult> run)
    {
        var result = new FrameResult();
        RegisterContinuation(result, options, () => run(result));
        return new FrameTask(result);
    }

    private void RegisterContinuation(AsyncResult result, FrameTaskContinuationOptions options, Action run)
    {
        // The callback runs on the thread that completes this task, or during registration when
        // the task is already done.
        _asyncResult.Callbackable().OnCallback(antecedent =>
        {
            if (!IsExecutable(antecedent, options))
            {
                // A skipped continuation ends as cancelled instead of staying open, so tasks
                // chained after it still get their callback and test their own options against
                // that cancellation.
                result.SetCancelled();
                return;
            }

            try
            {
                // A normal return does not complete the result here; run does that itself or
                // leaves it to the routine it started.
                run();
            }
            catch (Exception e)
            {
                result.SetException(e);
            }
        });
    }
}
