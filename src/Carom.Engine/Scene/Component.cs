using System.Collections.Generic;

namespace Carom.Engine.Scene;

/// <summary>A piece of behaviour or data attached to exactly one scene object.</summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    protected Component()
        : base(string.Empty)
    {
    }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new System.InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>A component's name is its object's name.</summary>
    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set
        {
            if (owner is not null)
            {
                owner.Name = value;
            }
        }
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    internal SceneObject? Owner => owner;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    /// <summary>Called after the object's layer changed, for components that keep it elsewhere.</summary>
    /// <summary>Called on a component about to be copied by an instantiation: it brings its saved fields up to date first.</summary>
    internal virtual void BeforeCopied()
    {
    }

    internal virtual void OnObjectLayerChanged()
    {
    }
}
