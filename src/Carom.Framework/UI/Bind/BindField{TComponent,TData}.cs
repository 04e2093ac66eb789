using System;
using Carom.Engine.UI.Events;
using Carom.Framework.Observable;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Binds one property to one component in one direction: <see cref="BindType.OnWay"/> shows
/// every value of the property on the component (the current one at once),
/// <see cref="BindType.Revert"/> writes every value the component's event reports into the
/// property. A missing callback or event fails the bind with nothing subscribed.
/// </summary>
public sealed class BindField<TComponent, TData> : BaseBind
    where TComponent : class
{
    private readonly Action<TData> propertyListener;
    private readonly Action<TData> componentListener;
    private TComponent? _component;
    private Action<TData>? _propChangeCb;
    private UIEvent<TData>? _componentEvent;
    private Func<TData, TData>? _prop2CpntWrap;
    private Func<TData, TData>? _cpnt2PropWrap;
    private ObservableProperty<TData>? _property;
    private object? _defaultWrapper;
    private BindType _bindType;

    public BindField()
    {
        // One delegate each for the bind object's whole life, so removal finds exactly what was added.
        propertyListener = PropertyListener;
        componentListener = ComponentListener;
    }

    public BindType BindType => _bindType;

    /// <summary>Stores the arguments (replacing anything held before) and subscribes.</summary>
    public void Reset(TComponent component, ObservableProperty<TData> property, Action<TData>? fieldChangeCb, UIEvent<TData>? componentEvent, Func<TData, TData>? prop2CpntWrap, Func<TData, TData>? cpnt2PropWrap, BindType bindType)
    {
        ArgumentNullException.ThrowIfNull(component);
        ArgumentNullException.ThrowIfNull(property);
        SetValue(component, property, fieldChangeCb, componentEvent, prop2CpntWrap, cpnt2PropWrap, bindType);
        try
        {
            InitEvent();
        }
        catch
        {
            Forget();
            throw;
        }
    }

    public override void Clear()
    {
        _componentEvent?.RemoveListener(componentListener);
        _property?.RemoveListener(propertyListener);
    }

    private void SetValue(TComponent component, ObservableProperty<TData> property, Action<TData>? fieldChangeCb, UIEvent<TData>? componentEvent, Func<TData, TData>? prop2CpntWrap, Func<TData, TData>? cpnt2PropWrap, BindType bindType)
    {
        _component = component;
        _property = property;
        _propChangeCb = fieldChangeCb;
        _componentEvent = componentEvent;
        _prop2CpntWrap = prop2CpntWrap;
        _cpnt2PropWrap = cpnt2PropWrap;
        _bindType = bindType;
        _defaultWrapper = null;
    }

    private void InitEvent()
    {
        TComponent component = _component!;
        if (_propChangeCb is null || _componentEvent is null)
        {
            _defaultWrapper = BindTool.GetDefaultWrapper(Container, component);
        }

        if (_bindType == BindType.Revert)
        {
            _componentEvent ??= Providers.ComponentEvent<TData>(component, _defaultWrapper) ?? throw Providers.NoEvent(typeof(TData), component);
            _componentEvent.AddListener(componentListener);
            return;
        }

        _propChangeCb ??= Providers.FieldChangeCb<TData>(component, _defaultWrapper) ?? throw Providers.NoCallback(typeof(TData), component);

        // Only the one direction subscribes: an event given to a one-way bind is not listened to.
        _componentEvent = null;
        _property!.AddListener(propertyListener);
    }

    /// <summary>Drops what a failed bind stored, so that it holds nothing.</summary>
    private void Forget()
    {
        _component = null;
        _property = null;
        _propChangeCb = null;
        _componentEvent = null;
        _prop2CpntWrap = null;
        _cpnt2PropWrap = null;
        _defaultWrapper = null;
    }

    private void PropertyListener(TData data)
    {
        TData shown = _prop2CpntWrap is null ? data : _prop2CpntWrap(data);
        _propChangeCb!(shown);
    }

    private void ComponentListener(TData data)
    {
        TData stored = _cpnt2PropWrap is null ? data : _cpnt2PropWrap(data);
        _property!.Value = stored;
    }
}
