/*
 * Converts lazily: each successful step runs the converter once and keeps the result, so rereading
 * the current element converts nothing.
 */
using System;
using System.Collections;

namespace Carom.Framework.Async.Execution;

/// <summary>Steps a source enumerator and exposes each element through a converter; its own enumerable.</summary>
public class ConvertEnumerator : IEnumerator, IEnumerable
{
    private readonly IEnumerator _enumerator;
    private readonly Func<object?, object?> _converter;

    public ConvertEnumerator(IEnumerator enumerator, Func<object?, object?> converter)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        ArgumentNullException.ThrowIfNull(converter);
        _enumerator = enumerator;
        _converter = converter;
    }

    public object? Current { get; private set; }

    public bool MoveNext()
    {
        if (!_enumerator.MoveNext())
        {
            return false;
        }

        Current = _converter(_enumerator.Current);
        return true;
    }

    /// <summary>
    /// Resets only the source, and C# iterator methods throw NotSupportedException here; the last
    /// converted element stays readable.
    /// </summary>
    public void Reset() => _enumerator.Reset();

    /// <summary>
    /// Hands out the same position each time, so a second foreach resumes where the first stopped.
    /// </summary>
    public IEnumerator GetEnumerator() => this;
}
