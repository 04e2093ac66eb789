using System;
using System.Runtime.ExceptionServices;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// An awaiter completed once by frame routines or thread switches. The continuation runs on the
/// completing thread, or, when it is registered after completion, as the awaiter's dispatcher
/// says (at once by default), so a thread switch lands on its thread even when it completed early.
/// </summary>
public class FrameAwaiter : IAwaiter
{
    private Action? _continuation;

    protected object Lock { get; } = new();

    protected internal bool Done { get; private set; }

    protected Exception? Exception { get; private set; }

    /// <summary>How a continuation registered after completion is run; null runs it at once.</summary>
    internal Action<Action>? LateDispatcher { get; init; }

    /// <summary>
    /// For a thread switch: whether the calling thread is already where the continuation must
    /// run. A switch that completed before it was awaited still dispatches unless this says yes,
    /// so the code after the await never runs on the thread it meant to leave.
    /// </summary>
    internal Func<bool>? OnTargetThread { get; init; }

    public bool IsCompleted => Done && (OnTargetThread is null || OnTargetThread());

    /// <summary>Completes the awaiter (once; later calls do nothing) and runs the continuation.</summary>
    public void SetResult(Exception? exception) => Complete(exception, null);

    public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        lock (Lock)
        {
            if (!Done)
            {
                _continuation += continuation;
                return;
            }
        }

        if (LateDispatcher is { } dispatch)
        {
            dispatch(continuation);
        }
        else
        {
            Invoke(continuation);
        }
    }

    public void GetResult()
    {
        lock (Lock)
        {
            if (!Done)
            {
                throw TaskNotFinished.Create();
            }

            if (Exception is not null)
            {
                ExceptionDispatchInfo.Capture(Exception).Throw();
            }
        }
    }

    /// <summary>The one completion step: under the lock, the first call stores the outcome (and, through <paramref name="store"/>, a value).</summary>
    protected void Complete(Exception? exception, Action? store)
    {
        Action? continuation;
        lock (Lock)
        {
            if (Done)
            {
                return;
            }

            Exception = exception;
            store?.Invoke();
            Done = true;
            continuation = _continuation;
            _continuation = null;
        }

        Invoke(continuation);
    }

    private static void Invoke(Action? continuation)
    {
        try
        {
            continuation?.Invoke();
        }
        catch (Exception e)
        {
            // The continuation belongs to the awaiting method; its failure must not reach the completer.
            Log.Warning(e);
        }
    }
}
