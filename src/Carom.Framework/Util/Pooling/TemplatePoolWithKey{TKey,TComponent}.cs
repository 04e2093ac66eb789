using System;
using Carom.Engine.Scene;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// Pools instances of one template per key: the template factory names the template component of
/// a key, and the pool clones its object under the parent. Handed-out instances are active, free
/// ones inactive; disposing destroys only the free instances. Main thread only.
/// </summary>
public class TemplatePoolWithKey<TKey, TComponent> : PoolWithKey<TKey, TComponent>
    where TKey : notnull
    where TComponent : Component
{
    /// <summary>
    /// A pool whose instances of a key are clones of <paramref name="factory"/>'s template for
    /// that key, made under <paramref name="parent"/>.
    /// </summary>
    public TemplatePoolWithKey(
        Func<TKey, TComponent> factory,
        Action<TComponent>? onAlloc = null,
        Action<TComponent>? onFree = null,
        Action<TComponent>? onDispose = null,
        Transform? parent = null)
        : base(MakeFactory(factory, parent), onAlloc, onFree, onDispose)
    {
    }

    /// <summary>A free instance of <paramref name="key"/> or a new clone of its template, active.</summary>
    public override TComponent Allocate(TKey key)
    {
        TComponent component = base.Allocate(key);
        component.SceneObject.SetActive(true);
        return component;
    }

    /// <summary>Pools <paramref name="obj"/> under <paramref name="key"/>, then deactivates its object.</summary>
    public override void Free(TKey key, TComponent obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        base.Free(key, obj);
        obj.SceneObject.SetActive(false);
    }

    /// <summary>Disposing calls the dispose hook on a free component, then destroys its object; handed-out ones stay.</summary>
    protected override void DisposeFree(TComponent obj)
    {
        base.DisposeFree(obj);
        SceneObject.Destroy(obj.SceneObject);
    }

    private static Func<TKey, TComponent> MakeFactory(Func<TKey, TComponent> factory, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(factory);
        return key => SceneObject.Instantiate(factory(key), parent);
    }
}
