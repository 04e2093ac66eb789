using System;
using Carom.Engine.Scene;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Wrap;

/// <summary>
/// Adapts one widget (or a scene object) to the binding providers. Every wrapper shows a bool by
/// activating or deactivating the wrapped object's scene object, unless a subclass shows bools its
/// own way; it shows nothing else by itself.
/// </summary>
public abstract class BaseWrapper<T> : IFieldChangeCb<bool>
    where T : class
{
    protected BaseWrapper(T component, object? container)
    {
        ArgumentNullException.ThrowIfNull(component);
        Component = component;
        Container = container;
    }

    /// <summary>The wrapped widget, or a scene object.</summary>
    public T Component { get; }

    /// <summary>The owner of the bindings, normally the view.</summary>
    public object? Container { get; }

    Action<bool> IFieldChangeCb<bool>.GetFieldChangeCb() => GetBoolCb();

    /// <summary>How a bool is shown: by default the scene object's active flag.</summary>
    protected virtual Action<bool> GetBoolCb() => SetActive;

    private void SetActive(bool active)
    {
        SceneObject? target = Component as SceneObject ?? (Component as Carom.Engine.Scene.Component)?.SceneObject;
        target?.SetActive(active);
    }
}
