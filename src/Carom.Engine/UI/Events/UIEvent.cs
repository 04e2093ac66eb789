using System;

namespace Carom.Engine.UI.Events;

/// <summary>
/// A widget's event without arguments. Listeners run in the order they were added. A listener
/// is identified by its delegate (target object and method), so removing the same handler that
/// was added removes exactly that one registration (the latest, when it was added twice).
/// Listeners added or removed while the event runs take effect from the next invocation.
/// </summary>
public sealed class UIEvent
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = UIEventList.Add(listeners, listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; true when there was one.</summary>
    public bool RemoveListener(Action listener)
    {
        if (listener is null)
        {
            return false;
        }

        Action[] before = listeners;
        listeners = UIEventList.Remove(before, listener);
        return !ReferenceEquals(before, listeners);
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener; an exception from one stops the rest and reaches the caller.</summary>
    public void Invoke()
    {
        Action[] snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }
}
