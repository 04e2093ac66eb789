using System.Collections.Generic;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

public sealed partial class SceneObject
{
    /// <summary>The first component of class <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of class <typeparamref name="T"/> on this object, in the order they were added.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var found = new List<T>();
        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                found.Add(match);
            }
        }

        return found;
    }

    /// <summary>
    /// The first component of class <typeparamref name="T"/> on this object or a descendant,
    /// depth first in hierarchy order; inactive objects are skipped unless asked for.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (Transform child in Transform.ChildList)
        {
            T? found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of class <typeparamref name="T"/> here and below, depth first in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        CollectInChildren(found, includeInactive);
        return found;
    }

    /// <summary>The first component of class <typeparamref name="T"/> on this object or its parents, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>An active object with this name in any loaded scene, or null.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (SceneObject obj in World.Current.AllObjects())
        {
            if (obj.ActiveInHierarchy && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>
    /// A live component of class <typeparamref name="T"/> anywhere in the loaded scenes, or null.
    /// Components on inactive objects are found only when asked for.
    /// </summary>
    public static T? FindAnyComponent<T>(bool includeInactive = false)
        where T : class
    {
        foreach (SceneObject obj in World.Current.AllObjects())
        {
            if (!includeInactive && !obj.ActiveInHierarchy)
            {
                continue;
            }

            T? found = obj.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of class <typeparamref name="T"/> in the loaded scenes.</summary>
    public static List<T> FindAllComponents<T>(bool includeInactive = false)
        where T : class
    {
        var found = new List<T>();
        foreach (SceneObject obj in World.Current.AllObjects())
        {
            if (includeInactive || obj.ActiveInHierarchy)
            {
                foreach (Component c in obj.components)
                {
                    if (c is T match && !c.IsDestroyed)
                    {
                        found.Add(match);
                    }
                }
            }
        }

        return found;
    }

    private void CollectInChildren<T>(List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        foreach (Component c in components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                found.Add(match);
            }
        }

        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.CollectInChildren(found, includeInactive);
        }
    }
}
