using System;

namespace Carom.Framework.Async.Result;

/// <summary>Completion callbacks of an <see cref="IAsyncResult"/>.</summary>
public interface ICallbackable
{
    /// <summary>
    /// Runs <paramref name="callback"/> once when the result completes, on the completing thread;
    /// at once on the calling thread when it is already done. A throwing callback is logged.
    /// </summary>
    void OnCallback(Action<IAsyncResult> callback);
}
