using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

/// <summary>
/// An object in a scene: a name, its own active flag, a layer, a transform and components.
/// Created objects go into the active scene as roots. Main thread only.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private int layer;

    public SceneObject(string name = "SceneObject")
        : this(name, new Transform())
    {
    }

    private SceneObject(string name, Transform transform)
        : base(name)
    {
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        World world = World.Current;
        Scene = world.ActiveScene;
        Scene.RootList.Add(transform);
        world.RegisterObject(this);
        activeInHierarchy = true;
    }

    /// <summary>Creates an object whose transform is of a derived kind (the user interface's rect transforms).</summary>
    public static SceneObject Create<TTransform>(string name)
        where TTransform : Transform, new() => new(name, new TTransform());

    /// <summary>Creates an object whose transform is of the given class (a <see cref="Transform"/> with a constructor without arguments).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static SceneObject CreateWithTransform(Type transformType, string name = "SceneObject")
    {
        ArgumentNullException.ThrowIfNull(transformType);
        if (!typeof(Transform).IsAssignableFrom(transformType) || transformType.IsAbstract)
        {
            throw new ArgumentException($"{transformType.FullName} is not a concrete transform class.", nameof(transformType));
        }

        return new SceneObject(name, (Transform)Activator.CreateInstance(transformType, nonPublic: true)!);
    }

    public Transform Transform { get; }

    public LoadedScene Scene { get; private set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every parent are active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed && !Scene.IsAssetStore;

    /// <summary>Layer index, 0 to 31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(value, Layers.Count);
            if (layer == value)
            {
                return;
            }

            layer = value;
            foreach (Component component in components)
            {
                component.OnObjectLayerChanged();
            }
        }
    }

    public HideFlags HideFlags { get; set; }

    /// <summary>Free text for finding objects by kind.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>True for a loaded template (a prefab) that lives in the asset store, not in a scene.</summary>
    public bool IsTemplate => Scene.IsAssetStore;

    /// <summary>True once the object was moved to the scene that survives scene changes.</summary>
    public bool KeptAcrossScenes => Scene.KeepsAcrossLoads;

    /// <summary>True between <see cref="Destroy(SceneObject)"/> and the end of the frame that removes the object.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    internal List<Component> ComponentList => components;

    /// <summary>
    /// Activates or deactivates the object. The whole subtree follows: behaviours whose object
    /// becomes active in the hierarchy get Awake (the first time) and OnEnable; those whose
    /// object stops being active get OnDisable and their routines stop.
    /// </summary>
    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of class <typeparamref name="T"/>, waking it at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Adds a component of the given class, which needs a constructor without arguments.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component class.", nameof(type));
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        ThrowIfDestroyed();
        if (component is Transform)
        {
            throw new ArgumentException("An object has exactly one transform.", nameof(component));
        }

        component.Attach(this);
        components.Add(component);
        if (component is Behaviour behaviour)
        {
            Lifecycle.OnBehaviourAdded(behaviour);
        }
    }

    /// <summary>
    /// Keeps the object (it must be a root) across scene changes: it moves into the scene that a
    /// single-mode load never unloads.
    /// </summary>
    public static void KeepAcrossScenes(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        SceneObject root = obj.Transform.Root.SceneObject;
        root.MoveToScene(World.Current.KeptScene);
    }

    /// <summary>Marks the object for destruction at the end of the frame, with its whole subtree.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsMarkedForDestroy)
        {
            return;
        }

        obj.IsMarkedForDestroy = true;
        World.Current.QueueDestroy(obj);
    }

    /// <summary>Marks a component for removal at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform t)
        {
            Destroy(t.SceneObject);
            return;
        }

        World.Current.QueueDestroy(component);
    }

    /// <summary>Destroys the object and its subtree now, calling OnDisable and OnDestroy.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        Lifecycle.DestroyTree(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        if (component is Transform t)
        {
            DestroyImmediate(t.SceneObject);
            return;
        }

        Lifecycle.DestroyComponent(component);
    }

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool now = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (now)
        {
            Lifecycle.OnObjectActivated(this);
        }
        else
        {
            Lifecycle.OnObjectDeactivated(this);
        }

        foreach (Transform child in Transform.ChildList.ToArray())
        {
            child.SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void Reparent(Transform? newParent)
    {
        ThrowIfDestroyed();
        Transform? old = Transform.Parent;
        if (old is not null)
        {
            old.ChildList.Remove(Transform);
        }
        else
        {
            Scene.RootList.Remove(Transform);
        }

        Transform.SetParentField(newParent);
        if (newParent is not null)
        {
            newParent.ChildList.Add(Transform);
            SetSceneRecursive(newParent.SceneObject.Scene);
        }
        else
        {
            Scene.RootList.Add(Transform);
        }

        RefreshActiveInHierarchy();
    }

    internal void MoveToScene(LoadedScene scene)
    {
        if (ReferenceEquals(Scene, scene))
        {
            return;
        }

        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException("Only root objects move between scenes.");
        }

        Scene.RootList.Remove(Transform);
        scene.RootList.Add(Transform);
        SetSceneRecursive(scene);
    }

    internal void DetachFromHierarchy()
    {
        Transform? parent = Transform.Parent;
        if (parent is not null)
        {
            parent.ChildList.Remove(Transform);
            Transform.SetParentField(null);
        }
        else
        {
            Scene.RootList.Remove(Transform);
        }
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    internal void SetActiveInHierarchySilently(bool value) => activeInHierarchy = value;

    private void SetSceneRecursive(LoadedScene scene)
    {
        Scene = scene;
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.SetSceneRecursive(scene);
        }
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"The object \"{Name}\" has been destroyed but is still being used.");
        }
    }
}
