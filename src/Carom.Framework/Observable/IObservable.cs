using System;

namespace Carom.Framework.Observable;

/// <summary>
/// The type-erased face of an observable holder, used by code that only knows holders by their
/// run-time type (persistence, for one).
/// </summary>
public interface IObservable
{
    /// <summary>
    /// Appends a listener that receives the new content, boxed, after every change. It is not
    /// called at once and can only be removed by clearing the holder's listeners.
    /// </summary>
    void AddRawListener(Action<object?> listener);

    /// <summary>The current content, boxed.</summary>
    object? RawValue { get; }

    /// <summary>The run-time type of the current content.</summary>
    Type RawType { get; }

    /// <summary>
    /// Replaces the content with <paramref name="val"/> without notifying anybody. A value of the
    /// wrong type is an <see cref="InvalidCastException"/> and leaves the content unchanged.
    /// </summary>
    void InitValueWithoutCb(object? val);

    /// <summary>Notifies the listeners with the current content although nothing changed.</summary>
    void ForceTrigger();
}
