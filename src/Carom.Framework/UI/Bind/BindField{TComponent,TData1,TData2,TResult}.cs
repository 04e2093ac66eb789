/*
 * Computes one result from two observable properties and passes it to a callback that shows it on
 * a component. Reset stores the arguments, finds the callback and subscribes; after that each
 * listener combines the value it receives with the other property's current one. Clear detaches
 * both listeners but keeps the stored references. A bound object needs Clear before its next
 * Reset, which overwrites the references Clear uses to reach the properties.
 */
using System;
using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Shows a value computed from two properties on a component, again whenever either changes.
/// Binding shows it three times at once: once per subscription, then once with both values.
/// </summary>
public sealed class BindField<TComponent, TData1, TData2, TResult> : BaseBind
    where TComponent : class
{
    private readonly Action<TData1> property1Listener;
    private readonly Action<TData2> property2Listener;
    private TComponent? _component;
    private Action<TResult>? _propertyChangeCb;
    private ObservableProperty<TData1>? _property1;
    private ObservableProperty<TData2>? _property2;
    private Func<TData1, TData2, TResult>? _wrapFunc;
    private object? _defaultWrapper;

    public BindField()
    {
        // Created once, so Clear removes the same delegates InitEvent added and a reused object
        // allocates no new ones.
        property1Listener = Property1Listener;
        property2Listener = Property2Listener;
    }

    /// <summary>Stores the arguments (replacing anything held before) and subscribes.</summary>
    public void Reset(TComponent component, ObservableProperty<TData1> property1, ObservableProperty<TData2> property2, Func<TData1, TData2, TResult> wrapFunc, Action<TResult>? filedChangeCb)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property1);
        ArgumentNullException.ThrowIfNull(property2);
        ArgumentNullException.ThrowIfNull(wrapFunc);
        SetValue(component, property1, property2, wrapFunc, filedChangeCb);
        try
        {
            InitEvent();
        }
        catch
        {
            // Must precede the null assignments, since Clear reaches the properties through these
            // fields. It matters when wrapFunc or the callback throws after a listener was added.
            Clear();
            _component = null;
            _property1 = null;
            _property2 = null;
            _wrapFunc = null;
            _propertyChangeCb = null;
            _defaultWrapper = null;
            throw;
        }
    }

    public override void Clear()
    {
        _property1?.RemoveListener(property1Listener);
        _property2?.RemoveListener(property2Listener);
    }

    private void SetValue(TComponent component, ObservableProperty<TData1> property1, ObservableProperty<TData2> property2, Func<TData1, TData2, TResult> wrapFunc, Action<TResult>? filedChangeCb)
    {
        _component = component;
        _property1 = property1;
        _property2 = property2;
        _wrapFunc = wrapFunc;
        _propertyChangeCb = filedChangeCb;
    }

    private void InitEvent()
    {
        _defaultWrapper = BindTool.GetDefaultWrapper(Container, _component!);
        // A callback from the caller wins over the looked-up one. It must be set before
        // subscribing, because AddListener calls the listener at once.
        _propertyChangeCb ??= Providers.FieldChangeCb<TResult>(_component!, _defaultWrapper) ?? throw Providers.NoCallback(typeof(TResult), _component!);
        _property1!.AddListener(property1Listener);
        _property2!.AddListener(property2Listener);
        _propertyChangeCb(_wrapFunc!(_property1.Value, _property2.Value));
    }

    /// <summary>
    /// With a summing wrapFunc, property1 changing to 7 while property2 holds 3 shows 10.
    /// </summary>
    private void Property1Listener(TData1 value) => _propertyChangeCb!(_wrapFunc!(value, _property2!.Value));

    private void Property2Listener(TData2 value) => _propertyChangeCb!(_wrapFunc!(_property1!.Value, value));
}
