/*
 * Declares ways to start a routine on the frame loop, either with nothing returned or bound to a
 * result. The overloads taking a func pass it a promise, through which the routine itself settles
 * the returned result or reports progress.
 */
using System;
using System.Collections;
using Carom.Framework.Async.Result;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Execution;

/// <summary>Something that runs routines on the frame loop, bound to results.</summary>
public interface IFrameExecutor
{
    void RunOnFrameRoutineNoReturn(IEnumerator routine);

    IAsyncResult RunOnFrameRoutine(IEnumerator routine);

    IAsyncResult RunOnFrameRoutine(Func<IPromise, IEnumerator> func);

    IAsyncResult<TResult> RunOnFrameRoutine<TResult>(Func<IPromise<TResult>, IEnumerator> func);

    IProgressResult<TProgress> RunOnFrameRoutine<TProgress>(Func<IProgressPromise<TProgress>, IEnumerator> func);

    IProgressResult<TProgress, TResult> RunOnFrameRoutine<TProgress, TResult>(Func<IProgressPromise<TProgress, TResult>, IEnumerator> func);
}
