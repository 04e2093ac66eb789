using System;
using Carom.Engine.Scene;

namespace Carom.Framework.Util.Pooling;

/// <summary>
/// Pools instances of a scene-object template: new ones are instantiated under the parent,
/// handed-out ones are active and free ones inactive. Disposing destroys only the free instances.
/// Main thread only.
/// </summary>
public class TemplatePool : Pool<SceneObject>
{
    private readonly SceneObject template;

    /// <summary>
    /// A pool of clones of <paramref name="template"/> under <paramref name="parent"/> (a scene
    /// root when null), with <paramref name="initCount"/> inactive clones made at once.
    /// </summary>
    public TemplatePool(
        SceneObject template,
        int initCount = 0,
        Action<SceneObject>? onAlloc = null,
        Action<SceneObject>? onFree = null,
        Action<SceneObject>? onDispose = null,
        Transform? parent = null)
        : base(MakeFactory(template, parent), initCount, onAlloc, onFree, onDispose)
    {
        this.template = template;
    }

    /// <summary>The object every instance is cloned from; the pool never changes or destroys it.</summary>
    public SceneObject Template => template;

    /// <summary>A free instance or a new clone, active.</summary>
    public override SceneObject Allocate()
    {
        SceneObject obj = base.Allocate();
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Pools <paramref name="obj"/>, then deactivates it; it stays under its parent.</summary>
    public override void Free(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        base.Free(obj);
        obj.SetActive(false);
    }

    /// <summary>Disposing calls the dispose hook on a free instance, then destroys it; handed-out instances stay.</summary>
    protected override void DisposeFree(SceneObject obj)
    {
        base.DisposeFree(obj);
        SceneObject.Destroy(obj);
    }

    private static Func<SceneObject> MakeFactory(SceneObject template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return () => SceneObject.Instantiate(template, parent);
    }
}
