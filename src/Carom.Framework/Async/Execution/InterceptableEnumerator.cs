using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Engine.Loop;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Async.Execution;

/// <summary>
/// Wraps a routine so that its nested routines, its failure and its end can be intercepted. A
/// yielded enumerator is stepped here, on this enumerator's own stack, so its first step runs in
/// the same frame and an exception anywhere inside reaches the catch blocks. The finally blocks
/// run once, when the routine ends, fails or its condition turns false.
/// </summary>
public class InterceptableEnumerator : IEnumerator
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _current;
    private Action<Exception>? _onException;
    private Action? _onFinally;
    private Func<bool>? _hasNext;
    private bool _finished;

    public InterceptableEnumerator(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        _stack.Push(routine);
    }

    public object? Current => _current;

    /// <summary>Replaces the condition; once it returns false the routine ends (finally blocks run).</summary>
    public void RegisterConditionBlock(Func<bool> hasNext) => _hasNext = hasNext;

    /// <summary>Adds a block that receives the exception escaping the routine.</summary>
    public void RegisterCatchBlock(Action<Exception> onException) => _onException += onException;

    /// <summary>Adds a block run when the routine is over, whichever way.</summary>
    public void RegisterFinallyBlock(Action onFinally) => _onFinally += onFinally;

    public bool MoveNext()
    {
        if (_finished)
        {
            return false;
        }

        while (true)
        {
            if ((_hasNext is not null && !_hasNext()) || _stack.Count == 0)
            {
                RunFinally();
                return false;
            }

            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                RunCatch(e);
                RunFinally();
                return false;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            object? value = top.Current;
            if (value is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            if (value is Routine)
            {
                Log.Warning("An exception inside a started Routine cannot be caught here; yield the routine's enumerator instead of its started handle.");
            }

            _current = value;
            return true;
        }
    }

    /// <summary>Not supported: a routine cannot be rewound.</summary>
    public void Reset() => throw new NotSupportedException();

    private void RunCatch(Exception e)
    {
        if (_onException is null)
        {
            return;
        }

        foreach (Delegate entry in _onException.GetInvocationList())
        {
            try
            {
                ((Action<Exception>)entry)(e);
            }
            catch (Exception failure)
            {
                Log.Warning(failure);
            }
        }
    }

    private void RunFinally()
    {
        _finished = true;
        _stack.Clear();
        _current = null;
        if (_onFinally is null)
        {
            return;
        }

        foreach (Delegate entry in _onFinally.GetInvocationList())
        {
            try
            {
                ((Action)entry)();
            }
            catch (Exception failure)
            {
                Log.Warning(failure);
            }
        }
    }
}
