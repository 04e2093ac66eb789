using System;
using Carom.Engine.UI.Events;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Runs a command with the value of every firing of a component's value event (a slider's value,
/// a toggle's state). With a wrapping function the function is asked for the action to run anew
/// on every firing. The bind object is on the event at most once.
/// </summary>
public sealed class BindCommandWithPara<TComponent, TData> : BaseBind
    where TComponent : class
{
    private static readonly Action<TData> Nothing = static _ => { };

    private readonly Action<TData> listener;
    private TComponent? _component;
    private Action<TData> _command = Nothing;
    private Func<Action<TData>, Action<TData>>? _wrapFunc;
    private UIEvent<TData>? _componentEvent;
    private object? _defaultWrapper;

    public BindCommandWithPara()
    {
        listener = Listener;
    }

    /// <summary>Stores the arguments (replacing anything held before) and subscribes.</summary>
    public void Reset(TComponent component, Action<TData>? command, UIEvent<TData>? componentEvent, Func<Action<TData>, Action<TData>>? wrapFunc)
    {
        ArgumentNullException.ThrowIfNull(component);
        SetValue(component, command, componentEvent, wrapFunc);
        try
        {
            InitEvent();
        }
        catch
        {
            _component = null;
            _command = Nothing;
            _componentEvent = null;
            _wrapFunc = null;
            _defaultWrapper = null;
            throw;
        }
    }

    public override void Clear() => _componentEvent?.RemoveListener(listener);

    private void SetValue(TComponent component, Action<TData>? command, UIEvent<TData>? componentEvent, Func<Action<TData>, Action<TData>>? wrapFunc)
    {
        _component = component;
        _command = command ?? Nothing;
        _componentEvent = componentEvent;
        _wrapFunc = wrapFunc;
    }

    private void InitEvent()
    {
        _defaultWrapper = BindTool.GetDefaultWrapper(Container, _component!);
        _componentEvent ??= Providers.ComponentEvent<TData>(_component!, _defaultWrapper) ?? throw Providers.NoEvent(typeof(TData), _component!);
        _componentEvent.RemoveListener(listener);
        _componentEvent.AddListener(listener);
    }

    private void Listener(TData value)
    {
        if (_wrapFunc is not null)
        {
            _wrapFunc(_command)(value);
        }
        else
        {
            _command(value);
        }
    }
}
