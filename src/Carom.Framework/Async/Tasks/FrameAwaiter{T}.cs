using System;
using System.Runtime.ExceptionServices;

namespace Carom.Framework.Async.Tasks;

/// <summary>A <see cref="FrameAwaiter"/> that also carries a value.</summary>
public class FrameAwaiter<T> : FrameAwaiter, IAwaiter<T>
{
    public T Result { get; private set; } = default!;

    /// <summary>Completes with <paramref name="result"/> and <paramref name="exception"/> (once).</summary>
    public void SetResult(T result, Exception? exception) => Complete(exception, () => Result = result);

    public new T GetResult()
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

            return Result;
        }
    }
}
