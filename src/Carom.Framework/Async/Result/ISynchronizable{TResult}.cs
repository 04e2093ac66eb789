using System;

namespace Carom.Framework.Async.Result;

/// <summary>Blocking waits returning a typed value.</summary>
public interface ISynchronizable<TResult> : ISynchronizable
{
    /// <inheritdoc cref="ISynchronizable.WaitForResult(int)"/>
    new TResult WaitForResult(int millisecondsTimeout = 0);

    /// <inheritdoc cref="ISynchronizable.WaitForResult(TimeSpan)"/>
    new TResult WaitForResult(TimeSpan timeout);
}
