using System;
using System.Collections.Generic;

namespace Carom.Framework.Observable;

/// <summary>
/// A holder of one value that calls its listeners synchronously, in registration order, on the
/// setting thread, whenever a different value is set. Listeners receive the new value only.
/// Listeners are not guarded: a failing listener ends that notification and its error reaches
/// the code that set the value. Meant for the main thread; only listener registration is atomic.
/// </summary>
public class ObservableProperty<T> : IClearable, IObservableProperty
{
    private T _value;
    private Action<T>[] _onValueChanged = [];

    /// <summary>Creates a property holding the default of <typeparamref name="T"/>; notifies nobody.</summary>
    public ObservableProperty()
    {
        _value = default!;
    }

    /// <summary>Creates a property holding <paramref name="value"/>; notifies nobody.</summary>
    public ObservableProperty(T value)
    {
        _value = value;
    }

    /// <summary>
    /// The held value. Setting a value equal to the held one (value equality; text by content;
    /// 0 equals -0 and NaN equals NaN for floating point) does nothing. Otherwise the value is
    /// stored first and then every listener registered when the notification starts is called
    /// with it; a listener may set the value again, which notifies at once (depth-first), after
    /// which the outer pass goes on with the value it started with.
    /// </summary>
    public T Value
    {
        get => _value;
        set
        {
            if (AreEqual(_value, value))
            {
                return;
            }

            _value = value;
            Notify(value);
        }
    }

    /// <summary>The held value.</summary>
    public static implicit operator T(ObservableProperty<T> property)
    {
        ArgumentNullException.ThrowIfNull(property);
        return property._value;
    }

    /// <summary>
    /// Calls <paramref name="changeAction"/> with the current value, then registers it. If that
    /// first call throws, the error propagates and nothing is registered.
    /// </summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes this registration.</returns>
    public UnRegister AddListener(Action<T> changeAction)
    {
        ArgumentNullException.ThrowIfNull(changeAction);
        changeAction(_value);
        return AddListenerWithoutCall(changeAction);
    }

    /// <summary>Registers <paramref name="changeAction"/> without calling it.</summary>
    /// <returns>A handle whose <see cref="UnRegister.Clear"/> removes this registration.</returns>
    public UnRegister AddListenerWithoutCall(Action<T> changeAction)
    {
        ListenerArray.Add(ref _onValueChanged, changeAction);
        return new UnRegister(() => RemoveListener(changeAction));
    }

    /// <summary>
    /// Removes the most recent registration of <paramref name="changeAction"/> (delegates compare
    /// by target and method). An unregistered callback is ignored.
    /// </summary>
    public void RemoveListener(Action<T> changeAction) => ListenerArray.RemoveLast(ref _onValueChanged, changeAction);

    /// <summary>The held value's text, or "null" when there is none.</summary>
    public override string ToString() => _value?.ToString() ?? "null";

    /// <summary>Drops every listener, raw ones included. The value stays; the property stays usable.</summary>
    public virtual void Clear() => ListenerArray.Clear(ref _onValueChanged);

    /// <inheritdoc />
    public virtual void AddRawListener(Action<object?> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ListenerArray.Add(ref _onValueChanged, value => listener(value));
    }

    /// <inheritdoc />
    public virtual object? RawValue => _value;

    /// <summary>
    /// The run-time type of the held value: <typeparamref name="T"/> itself for value types, and
    /// <typeparamref name="T"/> too for a reference-typed property that holds null.
    /// </summary>
    public virtual Type RawType => typeof(T).IsValueType || _value is null ? typeof(T) : _value.GetType();

    /// <summary>
    /// Installs <paramref name="val"/> without notifying. A value that is not a
    /// <typeparamref name="T"/> is an <see cref="InvalidCastException"/>, null for a value-typed
    /// <typeparamref name="T"/> a <see cref="NullReferenceException"/>; either leaves the value unchanged.
    /// </summary>
    public virtual void InitValueWithoutCb(object? val) => _value = (T)val!;

    /// <summary>Calls every listener with the held value, in registration order, although nothing changed.</summary>
    public virtual void ForceTrigger() => Notify(_value);

    /// <inheritdoc />
    public void Accept(IObservablePropertyVisitor visitor)
    {
        ArgumentNullException.ThrowIfNull(visitor);
        visitor.Visit(this);
    }

    private void Notify(T value)
    {
        // The pass runs over the list as it was when the pass began: listeners added meanwhile
        // wait for the next pass, listeners removed meanwhile are still called in this one.
        Action<T>[] listeners = ListenerArray.Snapshot(ref _onValueChanged);
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i](value);
        }
    }

    private static bool AreEqual(T held, T value)
    {
        if (typeof(T).IsValueType)
        {
            // The type's own value equality: for float and double this makes 0 equal -0 and NaN equal NaN.
            return EqualityComparer<T>.Default.Equals(held, value);
        }

        if (held is null)
        {
            return value is null;
        }

        return ReferenceEquals(held, value) || (value is not null && held.Equals(value));
    }
}
