using System;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace Carom.Framework.Async.Tasks;

/// <summary>
/// A piece of work with its result and with callbacks that run on the main thread (waited for
/// by the worker) or on the worker thread. Callbacks that throw are logged as warnings.
/// </summary>
public interface IAsyncTask : IAsyncResult
{
    IAsyncTask OnPreExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask OnPostExecute(Action callback, bool runOnMainThread = true);

    IAsyncTask OnError(Action<Exception> callback, bool runOnMainThread = true);

    IAsyncTask OnFinish(Action callback, bool runOnMainThread = true);

    /// <summary>Starts after <paramref name="delay"/> ms unless the task is done or running by then; at once when 0 or less.</summary>
    IAsyncTask Start(int delay);

    /// <summary>Starts the work on the thread pool; a running or finished task only logs a warning.</summary>
    IAsyncTask Start();
}
