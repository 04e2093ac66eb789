using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Async.Tasks;

/// <summary>An <see cref="IAsyncTask"/> that reports progress to its progress callbacks.</summary>
public interface IProgressTask<TProgress> : IProgressResult<TProgress>
{
    /// <summary>Main-thread progress callbacks are called once per frame with the current progress while the task runs.</summary>
    IProgressTask<TProgress> OnProgressUpdate(Action<TProgress> callback, bool runOnMainThread = true);

    IProgressTask<TProgress> OnPreExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TProgress> OnPostExecute(Action callback, bool runOnMainThread = true);

    IProgressTask<TProgress> OnError(Action<Exception> callback, bool runOnMainThread = true);

    IProgressTask<TProgress> OnFinish(Action callback, bool runOnMainThread = true);

    IProgressTask<TProgress> Start(int delay);

    IProgressTask<TProgress> Start();
}
