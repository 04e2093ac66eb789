using System;
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using EngineComponent = Carom.Engine.Scene.Component;

namespace Carom.Framework.UI.Bind;

/// <summary>
/// A template list: one clone of a template component per list item, made under the template's
/// parent (keeping its local placement) and active. Clones are always appended, so it mirrors
/// lists that grow at the end (they may shrink anywhere); a replaced item only logs a warning.
/// The template itself is never destroyed. Main thread only.
/// </summary>
public sealed class DefaultBindList<TComponent, TVm> : IBindList<TVm>
    where TComponent : class
{
    private readonly List<TComponent> _allObj = [];
    private readonly TComponent _template;
    private readonly Transform? _parent;
    private readonly Action<TComponent, TVm>? _onCreate;
    private readonly Action<TComponent, TVm>? _onDestroy;
    private readonly Action<NotifyCollectionChangedAction, TVm, int> listener;

    private DefaultBindList(TComponent template, Action<TComponent, TVm>? onCreate, Action<TComponent, TVm>? onDestroy)
    {
        _template = template;
        _parent = (template as EngineComponent)?.Transform.Parent;
        _onCreate = onCreate;
        _onDestroy = onDestroy;
        listener = OnListChanged;
    }

    /// <summary>The clones made so far, in creation order.</summary>
    public IReadOnlyList<TComponent> Clones => _allObj;

    /// <summary>
    /// A template list over <paramref name="component"/>. <typeparamref name="TObject"/> must be a
    /// component class (logged as an assertion otherwise, and then there is no list); each callback
    /// receives the clone as a <typeparamref name="TObject"/>.
    /// </summary>
    public static DefaultBindList<TComponent, TVm>? Create<TObject>(TComponent component, Action<TObject, TVm>? onCreate, Action<TObject, TVm>? onDestroy)
        where TObject : class
    {
        ArgumentNullException.ThrowIfNull(component);
        bool isComponent = typeof(EngineComponent).IsAssignableFrom(typeof(TObject));
        Log.Assert(isComponent, "typeof(TObject) Is not SubclassOf(typeof(Component))");
        if (!isComponent || component is not EngineComponent)
        {
            return null;
        }

        Action<TComponent, TVm>? created = onCreate is null ? null : (clone, item) => onCreate(clone as TObject ?? throw Mismatch<TObject>(clone), item);
        Action<TComponent, TVm>? destroyed = onDestroy is null ? null : (clone, item) => onDestroy(clone as TObject ?? throw Mismatch<TObject>(clone), item);
        return new DefaultBindList<TComponent, TVm>(component, created, destroyed);
    }

    public Action<NotifyCollectionChangedAction, TVm, int> GetBindListFunc() => listener;

    private void OnListChanged(NotifyCollectionChangedAction type, TVm item, int index)
    {
        switch (type)
        {
            case NotifyCollectionChangedAction.Add:
                TComponent clone = Clone();
                _onCreate?.Invoke(clone, item);
                _allObj.Add(clone);
                break;
            case NotifyCollectionChangedAction.Remove:
                _onDestroy?.Invoke(_allObj[index], item);
                DestroyClone(_allObj[index]);
                _allObj.RemoveAt(index);
                break;
            case NotifyCollectionChangedAction.Replace:
                Log.Warning("default bind list not support replace");
                break;
            case NotifyCollectionChangedAction.Move:
                break;
            case NotifyCollectionChangedAction.Reset:
                foreach (TComponent old in _allObj)
                {
                    DestroyClone(old);
                }

                _allObj.Clear();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown list change.");
        }
    }

    private TComponent Clone()
    {
        var template = (EngineComponent)(object)_template;
        SceneObject copy = SceneObject.Instantiate(template.SceneObject, _parent, worldPositionStays: false);

        // A template is usually kept hidden; its clones are the visible rows.
        copy.SetActive(true);

        // The clone's component in the template's place among those of its kind.
        int place = template.SceneObject.GetComponents<TComponent>().IndexOf(_template);
        List<TComponent> copies = copy.GetComponents<TComponent>();
        return place >= 0 && place < copies.Count ? copies[place]
            : throw new InvalidOperationException("The clone of " + template.SceneObject.Name + " has no " + template.GetType().Name + ".");
    }

    private static void DestroyClone(TComponent clone)
    {
        if (clone is EngineComponent { IsDestroyed: false } component)
        {
            // At once: a rebuild in the same frame must not see the old rows.
            SceneObject.DestroyImmediate(component.SceneObject);
        }
    }

    private static InvalidCastException Mismatch<TObject>(TComponent clone) =>
        new("The clone " + clone + " is no " + typeof(TObject).Name + ".");
}
