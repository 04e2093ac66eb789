using System;
using System.Collections.Generic;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// How every pool gives up its free objects when it is disposed: each one is popped (most
/// recently freed first) and handed to the pool's dispose step, until none is left. Objects
/// handed out are never on a stack, so they are not touched.
/// </summary>
internal static class FreeObjects
{
    public static void DisposeAll<T>(Stack<T> free, Action<T> disposeOne)
    {
        while (free.Count > 0)
        {
            disposeOne(free.Pop());
        }
    }

    public static void DisposeAll<TKey, T>(Dictionary<TKey, Stack<T>> freeByKey, Action<T> disposeOne)
        where TKey : notnull
    {
        foreach (Stack<T> free in freeByKey.Values)
        {
            DisposeAll(free, disposeOne);
        }

        freeByKey.Clear();
    }
}
