/*
 * Describes a task with both progress and a typed value, built on IProgressResult<TProgress,
 * TResult> and not on the single-parameter progress task. Callbacks are registered first and Start
 * comes last in the chain. The calls return this same interface, so both type arguments survive
 * chaining.
 */
using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Tasks;

/// <summary>A progress task whose post callbacks receive the typed value.</summary>
public interface IProgressTask<TProgress, TResult> : IProgressResult<TProgress, TResult>
{
    /// <inheritdoc cref="IProgressTask{TProgress}.OnProgressUpdate"/>
    IProgressTask<TProgress, TResult> OnProgressUpdate(Action<TProgress> callback, bool runOnMainThread = true);

    IProgressTask<TProgress, TResult> OnPreExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TProgress, TResult> OnPostExecute(Action<TResult> callback, bool runOnMainThread = true);

    IProgressTask<TProgress, TResult> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IProgressTask<TProgress, TResult> OnFinish(Action callback, bool runOnMainThread = true);

    IProgressTask<TProgress, TResult> Start(int delay);

    IProgressTask<TProgress, TResult> Start();
}
