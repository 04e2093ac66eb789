using System;

namespace Carom.Framework.Util.Pooling;

/// <summary>A pool that keeps its free objects apart by key. Disposing lets go of the free ones.</summary>
public interface IPoolWithKey<TKey, T> : IDisposable
{
    /// <summary>A free object of <paramref name="key"/>, or a new one made for that key.</summary>
    T Allocate(TKey key);

    /// <summary>Takes <paramref name="obj"/> back under <paramref name="key"/>.</summary>
    void Free(TKey key, T obj);
}
