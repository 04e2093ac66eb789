using System;
using Carom.Engine.UI.Events;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// Runs a command on every firing of a component's event without arguments (a button's click, a
/// custom button's single click). With a wrapping function the function is asked for the action
/// to run anew on every firing. The bind object is on the event at most once.
/// </summary>
public sealed class BindCommand<TComponent> : BaseBind
    where TComponent : class
{
    private static readonly Action Nothing = static () => { };

    private readonly Action listener;
    private TComponent? _component;
    private Action _command = Nothing;
    private UIEvent? _componentEvent;
    private object? _defaultWrapper;
    private Func<Action, Action>? _wrapFunc;

    public BindCommand()
    {
        listener = Listener;
    }

    /// <summary>Stores the arguments (replacing anything held before) and subscribes.</summary>
    public void Reset(TComponent component, Action? command, UIEvent? componentEvent, Func<Action, Action>? wrapFunc)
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

    private void SetValue(TComponent component, Action? command, UIEvent? componentEvent, Func<Action, Action>? wrapFunc)
    {
        _component = component;
        _command = command ?? Nothing;
        _componentEvent = componentEvent;
        _wrapFunc = wrapFunc;
    }

    private void InitEvent()
    {
        _defaultWrapper = BindTool.GetDefaultWrapper(Container, _component!);
        _componentEvent ??= Providers.ComponentEvent(_component!, _defaultWrapper) ?? throw Providers.NoEvent(typeof(void), _component!);
        _componentEvent.RemoveListener(listener);
        _componentEvent.AddListener(listener);
    }

    private void Listener()
    {
        if (_wrapFunc is not null)
        {
            _wrapFunc(_command)();
        }
        else
        {
            _command();
        }
    }
}
