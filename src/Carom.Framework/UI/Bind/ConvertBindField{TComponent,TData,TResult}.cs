using System;
using Carom.Engine.UI.Events;
using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Binds a property of <typeparamref name="TData"/> to a component that shows and reports
/// <typeparamref name="TResult"/>, converting on the way: with a property-to-component conversion
/// the component shows each converted value (the current one at once); with a component-to-property
/// conversion each converted report is written into the property. Either or both may be given.
/// </summary>
public sealed class ConvertBindField<TComponent, TData, TResult> : BaseBind
    where TComponent : class
{
    private readonly Action<TData> propertyListener;
    private readonly Action<TResult> componentListener;
    private TComponent? _component;
    private Action<TResult>? _propChangeCb;
    private UIEvent<TResult>? _componentEvent;
    private Func<TData, TResult>? _prop2CpntWrap;
    private Func<TResult, TData>? _cpnt2PropWrap;
    private ObservableProperty<TData>? _property;
    private object? _defaultWrapper;

    public ConvertBindField()
    {
        propertyListener = PropertyListener;
        componentListener = ComponentListener;
    }

    /// <summary>Stores the arguments (replacing anything held before) and subscribes.</summary>
    public void Reset(TComponent component, ObservableProperty<TData> property, Func<TData, TResult>? prop2CpntWrap, Func<TResult, TData>? cpnt2PropWrap, UIEvent<TResult>? componentEvent, Action<TResult>? fieldChangeCb)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property);
        SetValue(component, property, prop2CpntWrap, cpnt2PropWrap, componentEvent, fieldChangeCb);
        try
        {
            InitEvent();
        }
        catch
        {
            Clear();
            _component = null;
            _property = null;
            _prop2CpntWrap = null;
            _cpnt2PropWrap = null;
            _componentEvent = null;
            _propChangeCb = null;
            _defaultWrapper = null;
            throw;
        }
    }

    public override void Clear()
    {
        if (_prop2CpntWrap is not null)
        {
            _property?.RemoveListener(propertyListener);
        }

        if (_cpnt2PropWrap is not null)
        {
            _componentEvent?.RemoveListener(componentListener);
        }
    }

    private void SetValue(TComponent component, ObservableProperty<TData> property, Func<TData, TResult>? prop2CpntWrap, Func<TResult, TData>? cpnt2PropWrap, UIEvent<TResult>? componentEvent, Action<TResult>? fieldChangeCb)
    {
        _component = component;
        _property = property;
        _prop2CpntWrap = prop2CpntWrap;
        _cpnt2PropWrap = cpnt2PropWrap;
        _componentEvent = componentEvent;
        _propChangeCb = fieldChangeCb;
    }

    private void InitEvent()
    {
        TComponent component = _component!;
        _defaultWrapper = BindTool.GetDefaultWrapper(Container, component);
        _componentEvent ??= Providers.ComponentEvent<TResult>(component, _defaultWrapper);
        _propChangeCb ??= Providers.FieldChangeCb<TResult>(component, _defaultWrapper);

        // Check both directions before subscribing either, so a failure leaves nothing behind.
        if (_prop2CpntWrap is not null && _propChangeCb is null)
        {
            throw Providers.NoCallback(typeof(TResult), component);
        }

        if (_cpnt2PropWrap is not null && _componentEvent is null)
        {
            throw Providers.NoEvent(typeof(TResult), component);
        }

        if (_prop2CpntWrap is not null)
        {
            _property!.AddListener(propertyListener);
        }

        if (_cpnt2PropWrap is not null)
        {
            _componentEvent!.AddListener(componentListener);
        }
    }

    private void PropertyListener(TData data) => _propChangeCb!(_prop2CpntWrap!(data));

    private void ComponentListener(TResult value) => _property!.Value = _cpnt2PropWrap!(value);
}
