using System;
using System.Threading;

namespace Carom.Framework.Observable;

/// <summary>
/// Copy-on-write listener lists. A list is an immutable array that is only ever replaced whole by
/// compare-and-swap, so concurrent adds and removes never lose a registration and a notification
/// pass that read the field once never sees a half-changed list.
/// </summary>
internal static class ListenerArray
{
    /// <summary>The current list; iterate the returned array, never the field.</summary>
    public static TDelegate[] Snapshot<TDelegate>(ref TDelegate[] location)
        where TDelegate : Delegate
        => Volatile.Read(ref location);

    /// <summary>Appends <paramref name="listener"/> at the end.</summary>
    public static void Add<TDelegate>(ref TDelegate[] location, TDelegate listener)
        where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        TDelegate[] current = Volatile.Read(ref location);
        while (true)
        {
            var next = new TDelegate[current.Length + 1];
            Array.Copy(current, next, current.Length);
            next[^1] = listener;
            TDelegate[] seen = Interlocked.CompareExchange(ref location, next, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }

            current = seen;
        }
    }

    /// <summary>
    /// Removes the most recent registration equal to <paramref name="listener"/>; does nothing
    /// when there is none.
    /// </summary>
    public static void RemoveLast<TDelegate>(ref TDelegate[] location, TDelegate? listener)
        where TDelegate : Delegate
    {
        if (listener is null)
        {
            return;
        }

        TDelegate[] current = Volatile.Read(ref location);
        while (true)
        {
            int index = Array.LastIndexOf(current, listener);
            if (index < 0)
            {
                return;
            }

            TDelegate[] next;
            if (current.Length == 1)
            {
                next = [];
            }
            else
            {
                next = new TDelegate[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }

            TDelegate[] seen = Interlocked.CompareExchange(ref location, next, current);
            if (ReferenceEquals(seen, current))
            {
                return;
            }

            current = seen;
        }
    }

    /// <summary>Drops every registration at once.</summary>
    public static void Clear<TDelegate>(ref TDelegate[] location)
        where TDelegate : Delegate
        => Interlocked.Exchange(ref location, []);
}
