using System;
using Carom.Framework.Async.Result;

namespace Carom.Framework.Util.Pooling;

/// <summary>Hands out objects through asynchronous results, for objects that take time to make.</summary>
public interface IAsyncPool<T> : IDisposable
{
    /// <summary>A result completed with a free object, or the factory's result when none is free.</summary>
    AsyncResult<T> Allocate();

    void Free(T obj);
}
