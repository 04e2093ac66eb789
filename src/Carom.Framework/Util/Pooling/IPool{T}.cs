using System;

namespace Carom.Framework.Util.Pooling;

/// <summary>Hands out objects and takes them back for reuse. Disposing lets go of the free ones.</summary>
public interface IPool<T> : IDisposable
{
    /// <summary>A free object, or a new one when none is free.</summary>
    T Allocate();

    /// <summary>Takes <paramref name="obj"/> back; a later <see cref="Allocate"/> may return it.</summary>
    void Free(T obj);
}
