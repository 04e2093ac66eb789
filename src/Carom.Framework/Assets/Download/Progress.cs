using System;
using Carom.Framework.Async.Execution;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Assets.Download;

/// <summary>
/// Reports progress values to a handler and to <see cref="ProgressChanged"/>, on the main thread
/// (through the executors, without waiting) unless made with runOnMainThread false. A failing
/// handler or listener is logged, never thrown at the reporter.
/// </summary>
public class Progress<T> : IProgress<T>
{
    private readonly bool _runOnMainThread = true;
    private readonly Action<T>? _handler;

    public Progress()
    {
    }

    public Progress(Action<T> handler)
        : this(handler, true)
    {
    }

    public Progress(Action<T> handler, bool runOnMainThread)
    {
        _handler = handler ?? throw new ArgumentNullException(nameof(handler));
        _runOnMainThread = runOnMainThread;
    }

    public event EventHandler<T>? ProgressChanged;

    public void Report(T value)
    {
        Action<T>? handler = _handler;
        if (handler is null && ProgressChanged is null)
        {
            return;
        }

        if (_runOnMainThread)
        {
            Executors.RunOnMainThread(() => Raise(value));
        }
        else
        {
            Raise(value);
        }
    }

    private void Raise(T value)
    {
        try
        {
            _handler?.Invoke(value);
            ProgressChanged?.Invoke(this, value);
        }
        catch (Exception e)
        {
            Log.Error("A progress report failed:", e.Message);
        }
    }
}
