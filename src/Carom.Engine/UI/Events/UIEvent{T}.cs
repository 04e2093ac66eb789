using System;

namespace Carom.Engine.UI.Events;

/// <summary>
/// A widget's event carrying a value (a slider's new value, a toggle's state, an input field's
/// text). The same rules as <see cref="UIEvent"/>: listeners run in order and are removed
/// exactly as they were added.
/// </summary>
public sealed class UIEvent<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = UIEventList.Add(listeners, listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; true when there was one.</summary>
    public bool RemoveListener(Action<T> listener)
    {
        if (listener is null)
        {
            return false;
        }

        Action<T>[] before = listeners;
        listeners = UIEventList.Remove(before, listener);
        return !ReferenceEquals(before, listeners);
    }

    public void RemoveAllListeners() => listeners = [];

    /// <summary>Calls every listener with <paramref name="value"/>; an exception from one stops the rest and reaches the caller.</summary>
    public void Invoke(T value)
    {
        Action<T>[] snapshot = listeners;
        for (int i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }
}
