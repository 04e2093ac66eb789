/*
 * Typed counterpart of IAsyncTask that extends IAsyncResult<TResult> instead of IAsyncTask;
 * registration and start calls return this interface, so a chain keeps TResult and can end in a
 * typed result.
 */
using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Tasks;

/// <summary>An <see cref="IAsyncTask"/> whose post callbacks receive the typed value.</summary>
public interface IAsyncTask<TResult> : IAsyncResult<TResult>
{
    IAsyncTask<TResult> OnPreExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask<TResult> OnPostExecute(Action<TResult> callback, bool runOnMainThread = true);

    IAsyncTask<TResult> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IAsyncTask<TResult> OnFinish(Action callback, bool runOnMainThread = true);

    IAsyncTask<TResult> Start(int delay);

    IAsyncTask<TResult> Start();
}
