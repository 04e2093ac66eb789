using System;
using System.Collections;
using Carom.Engine.Content;
using Carom.Engine.Loop;
using Carom.Engine.Net;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// Makes routines, wait instructions, engine operations, results and thread switches awaitable.
/// Routines and wait instructions run on the frame loop, so awaiting them must start on the main
/// thread; the continuation then runs there too.
/// </summary>
public static class FrameAwaiterExtensions
{
    public static FrameAwaiter GetAwaiter(this IEnumerator routine) => RunOnFrameRoutine(routine);

    /// <summary>Awaits an engine wait instruction (timed waits, end of frame and the like) by yielding it once.</summary>
    public static FrameAwaiter GetAwaiter(this WaitInstruction instruction) => RunOnFrameRoutine(DoYieldInstruction(instruction));

    /// <summary>Awaits a custom wait instruction; <c>await</c> gives the instruction back.</summary>
    public static FrameAwaiter<T> GetAwaiter<T>(this T instruction)
        where T : CustomWait => RunOnFrameRoutine(DoYieldInstruction(instruction), () => instruction);

    /// <summary>Continues on the main thread: at once when already there, else on the executor's next drain.</summary>
    public static FrameAwaiter GetAwaiter(this WaitForMainThread instruction)
    {
        _ = instruction;
        var awaiter = new FrameAwaiter { LateDispatcher = static c => Executors.RunOnMainThread(c), OnTargetThread = static () => EngineRuntime.IsMainThread };
        Executors.RunOnMainThread(() => awaiter.SetResult(null));
        return awaiter;
    }

    /// <summary>Continues on a thread-pool thread.</summary>
    public static FrameAwaiter GetAwaiter(this WaitForBackgroundThread instruction)
    {
        _ = instruction;
        var awaiter = new FrameAwaiter { LateDispatcher = static c => Executors.DoRunAsync(c), OnTargetThread = static () => !EngineRuntime.IsMainThread };
        Executors.DoRunAsync(() => awaiter.SetResult(null));
        return awaiter;
    }

    public static AsyncOperationAwaiter GetAwaiter(this AsyncOperation operation) => new(operation);

    /// <summary>Awaits a content load; <c>await</c> gives the loaded asset, or null when it is missing, of another class or broken.</summary>
    public static AsyncOperationAwaiter<ContentRequest, object?> GetAwaiter(this ContentRequest request) => new(request, static r => r.Asset);

    /// <summary>Awaits a web request; <c>await</c> gives the finished request (its result, code, error and body).</summary>
    public static AsyncOperationAwaiter<WebRequest, WebRequest> GetAwaiter(this WebRequest request) => new(request, static r => r);

    public static AsyncResultAwaiter<IAsyncResult> GetAwaiter(this IAsyncResult result) => new(result);

    public static AsyncResultAwaiter<IAsyncResult> GetAwaiter(this AsyncResult result) => new(result);

    public static AsyncResultAwaiter<IAsyncResult<TResult>, TResult> GetAwaiter<TResult>(this IAsyncResult<TResult> result) => new(result);

    public static AsyncResultAwaiter<IAsyncResult<TResult>, TResult> GetAwaiter<TResult>(this AsyncResult<TResult> result) => new(result);

    /// <summary>
    /// Runs <paramref name="routine"/> on the frame loop; the awaiter completes when it ends, or
    /// with its exception when it throws.
    /// </summary>
    public static FrameAwaiter RunOnFrameRoutine(IEnumerator routine)
    {
        var awaiter = new FrameAwaiter();
        var wrapped = new InterceptableEnumerator(routine);
        wrapped.RegisterCatchBlock(e => awaiter.SetResult(e));
        wrapped.RegisterFinallyBlock(() =>
        {
            if (!awaiter.IsCompleted)
            {
                awaiter.SetResult(null);
            }
        });
        Executors.RunOnFrameRoutineNoReturn(wrapped);
        return awaiter;
    }

    /// <summary>As <see cref="RunOnFrameRoutine(IEnumerator)"/>; the value is read through <paramref name="getter"/> when the routine ends.</summary>
    public static FrameAwaiter<T> RunOnFrameRoutine<T>(IEnumerator routine, Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        var awaiter = new FrameAwaiter<T>();
        var wrapped = new InterceptableEnumerator(routine);
        wrapped.RegisterCatchBlock(e => awaiter.SetResult(default!, e));
        wrapped.RegisterFinallyBlock(() =>
        {
            if (!awaiter.IsCompleted)
            {
                awaiter.SetResult(getter(), null);
            }
        });
        Executors.RunOnFrameRoutineNoReturn(wrapped);
        return awaiter;
    }

    /// <summary>A routine that yields <paramref name="instruction"/> once and ends.</summary>
    public static IEnumerator DoYieldInstruction(object instruction)
    {
        yield return instruction;
    }
}
