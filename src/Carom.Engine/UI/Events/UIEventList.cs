/*
 * Builds a new array for each added or removed listener, so an array already held by a running
 * invocation never changes under it.
 */
using System;

namespace Carom.Engine.UI.Events;

/// <summary>Copy-on-write listener arrays: invoking never allocates, and a running invocation keeps its snapshot.</summary>
internal static class UIEventList
{
    public static TDelegate[] Add<TDelegate>(TDelegate[] list, TDelegate item)
        where TDelegate : Delegate
    {
        var copy = new TDelegate[list.Length + 1];
        Array.Copy(list, copy, list.Length);
        copy[^1] = item;
        return copy;
    }

    /// <summary>
    /// Searches from the end, so the latest of equal registrations goes. With no match the same
    /// array instance comes back, which callers compare by reference to learn whether anything was
    /// removed.
    /// </summary>
    public static TDelegate[] Remove<TDelegate>(TDelegate[] list, TDelegate item)
        where TDelegate : Delegate
    {
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Equals(item))
            {
                var copy = new TDelegate[list.Length - 1];
                Array.Copy(list, 0, copy, 0, i);
                Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
                return copy;
            }
        }

        return list;
    }
}
