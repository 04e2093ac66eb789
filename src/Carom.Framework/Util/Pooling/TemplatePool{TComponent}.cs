using System;
using Carom.Engine.Scene;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// Pools instances of a component's template object and hands out their matching components.
/// With auto-activation, handed-out instances are active and free ones inactive; without it the
/// pool leaves activation to its user. Disposing destroys only the free instances. Main thread only.
/// </summary>
public class TemplatePool<TComponent> : Pool<TComponent>
    where TComponent : Component
{
    private readonly TComponent template;
    private readonly bool autoActive;

    /// <summary>
    /// A pool of clones of <paramref name="template"/>'s object under <paramref name="parent"/>,
    /// with <paramref name="initCount"/> clones made at once (inactive when
    /// <paramref name="autoActive"/> is set).
    /// </summary>
    public TemplatePool(
        TComponent template,
        int initCount = 0,
        Action<TComponent>? onAlloc = null,
        Action<TComponent>? onFree = null,
        Action<TComponent>? onDispose = null,
        bool autoActive = true,
        Transform? parent = null)
        : base(MakeFactory(template, parent), initCount, onAlloc, onFree, onDispose, prefill: false)
    {
        this.template = template;
        this.autoActive = autoActive;

        // Filled only now: freeing the first instances must already see autoActive.
        Prefill();
    }

    /// <summary>The component whose object every instance is cloned from; never changed or destroyed.</summary>
    public TComponent Template => template;

    /// <summary>Whether the pool activates what it hands out and deactivates what it takes back.</summary>
    public bool AutoActive => autoActive;

    /// <summary>A free instance or a new clone; active when <see cref="AutoActive"/> is set.</summary>
    public override TComponent Allocate()
    {
        TComponent component = base.Allocate();
        if (autoActive)
        {
            component.SceneObject.SetActive(true);
        }

        return component;
    }

    /// <summary>Pools <paramref name="obj"/>, then deactivates its object when <see cref="AutoActive"/> is set.</summary>
    public override void Free(TComponent obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        base.Free(obj);
        if (autoActive)
        {
            obj.SceneObject.SetActive(false);
        }
    }

    /// <summary>Disposing calls the dispose hook on a free component, then destroys its object; handed-out ones stay.</summary>
    protected override void DisposeFree(TComponent obj)
    {
        base.DisposeFree(obj);
        SceneObject.Destroy(obj.SceneObject);
    }

    private static Func<TComponent> MakeFactory(TComponent template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return () => SceneObject.Instantiate(template, parent);
    }
}
