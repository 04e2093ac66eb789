using System;
using System.Runtime.ExceptionServices;
using System.Threading;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>A dedicated background thread whose failure is rethrown by <see cref="Join"/>.</summary>
internal sealed class TestThread
{
    private readonly Thread _thread;
    private Exception? _error;

    private TestThread(Action body)
    {
        _thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                _error = e;
            }
        })
        { IsBackground = true };
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public bool IsAlive => _thread.IsAlive;

    public static TestThread Start(Action body)
    {
        var thread = new TestThread(body);
        thread._thread.Start();
        return thread;
    }

    /// <summary>Waits at most five seconds; fails the test on time-out or when the body threw.</summary>
    public void Join()
    {
        Assert.True(_thread.Join(TimeSpan.FromSeconds(5)), "the worker thread did not finish in time");
        if (_error is not null)
        {
            ExceptionDispatchInfo.Capture(_error).Throw();
        }
    }
}
