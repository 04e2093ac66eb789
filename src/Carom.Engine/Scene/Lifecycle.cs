/*
 * Turns changes of a behaviour's state into Awake, OnEnable, OnDisable and OnDestroy calls, and
 * schedules or unschedules it with the current World at the same points. The entry points for
 * adding, enabling, activating and destroying all lead to Wake, Enable and Disable, whose flags on
 * the behaviour (Awoken, EnableCalled) keep a callback from running twice. While
 * World.ConstructionDepth is above zero, waking and enabling are held back, and ActivateBuiltTree
 * makes up for it once the tree is built. Callbacks can change the scene while these methods run,
 * so lists are copied before they are walked and state is tested again after a call.
 */
using System.Diagnostics.CodeAnalysis;
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Reflection;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

/// <summary>
/// The rules that turn activation, enabling and destruction into behaviour callbacks, and that
/// keep the loop's update lists in step with them.
/// </summary>
internal static class Lifecycle
{
    // Which callbacks each class overrides: a fact of the class, the same for every runtime.
    private static readonly Dictionary<Type, Overrides> OverrideCache = [];

    /// <summary>
    /// Each value is one bit, so a class can carry several: one overriding Update and FixedUpdate
    /// gets 1 | 4 = 5.
    /// </summary>
    [Flags]
    internal enum Overrides
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    internal static Overrides OverridesOf(Type type)
    {
        // The cache is static and shared between runtimes, so both the lookup and the reflection
        // that fills it run under the lock. A class is examined once; later calls return the
        // stored flags.
        lock (OverrideCache)
        {
            if (!OverrideCache.TryGetValue(type, out Overrides overrides))
            {
                overrides = Overrides.None;
                if (Overridden(type, "Update"))
                {
                    overrides |= Overrides.Update;
                }

                if (Overridden(type, "LateUpdate"))
                {
                    overrides |= Overrides.LateUpdate;
                }

                if (Overridden(type, "FixedUpdate"))
                {
                    overrides |= Overrides.FixedUpdate;
                }

                OverrideCache[type] = overrides;
            }

            return overrides;
        }
    }

    internal static void OnBehaviourAdded(Behaviour behaviour)
    {
        World world = World.Current;
        // During construction nothing runs here, because saved fields and parents may not be set
        // yet; ActivateBuiltTree wakes the behaviour later. On an inactive object it waits for
        // OnObjectActivated.
        if (world.ConstructionDepth > 0 || !behaviour.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        Wake(behaviour);
        // Awake may have disabled or destroyed the behaviour or hidden its object. Enable tests
        // the first two itself but not the hierarchy, so that test has to be made here.
        if (behaviour.Enabled && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInHierarchy)
        {
            Enable(behaviour);
        }
    }

    internal static void OnEnabledChanged(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.Owner is null || !behaviour.SceneObject.ActiveInHierarchy || World.Current.ConstructionDepth > 0)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            // A behaviour that was disabled when its object became active is already awake, so
            // this does nothing for it; Wake covers one that has not had Awake yet.
            Wake(behaviour);
            Enable(behaviour);
        }
        else
        {
            Disable(behaviour);
        }
    }

    internal static void OnObjectActivated(SceneObject obj)
    {
        if (World.Current.ConstructionDepth > 0 || obj.IsTemplate)
        {
            return;
        }

        // A snapshot, since the callbacks may add or remove components; a pooled one, since an
        // object shown and hidden every few frames (a floating number) must make nothing.
        List<Component> list = obj.ComponentList;
        int count = list.Count;
        // The rented array can be longer than asked for, so the loop stops at count, not at the
        // array's length. It is cleared on return so the pool doesn't keep components alive.
        Component[] components = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                // Tested anew for each component, since the callbacks of an earlier one may have
                // destroyed this one or hidden the object.
                if (components[i] is Behaviour b && !b.IsDestroyed && obj.ActiveInHierarchy)
                {
                    Wake(b);
                    if (b.Enabled && obj.ActiveInHierarchy)
                    {
                        Enable(b);
                    }
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
    }

    internal static void OnObjectDeactivated(SceneObject obj)
    {
        List<Component> list = obj.ComponentList;
        int count = list.Count;
        Component[] components = ArrayPool<Component>.Shared.Rent(count);
        list.CopyTo(components);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (components[i] is Behaviour b)
                {
                    Disable(b);
                    // Stops routines even where Disable had nothing to do: OnEnabledChanged leaves
                    // the routines of a disabled behaviour alone, so they can still exist here.
                    RoutineScheduler.StopAll(b);
                }
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
    }

    /// <summary>Runs Awake and OnEnable for every active behaviour of a freshly built tree, top down.</summary>
    internal static void ActivateBuiltTree(SceneObject root)
    {
        // Reads the cached active flags, so callers run RecomputeActiveSilently on the tree first.
        if (!root.ActiveInHierarchy)
        {
            return;
        }

        OnObjectActivated(root);
        // An object's own callbacks finish before its children are listed, so children added or
        // removed by them are taken into account.
        foreach (Transform child in root.Transform.ChildList.ToArray())
        {
            if (child.SceneObject.ActiveInHierarchy)
            {
                ActivateBuiltTree(child.SceneObject);
            }
        }
    }

    internal static void DestroyTree(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            // OnDisable runs for the whole subtree before any OnDestroy, as deactivation would.
            DisableTree(obj);
        }

        // Contents go first and the object leaves its parent last, so OnDestroy still finds it in
        // the hierarchy.
        DestroyContents(obj);
        obj.DetachFromHierarchy();
    }

    internal static void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour b)
        {
            Disable(b);
            RoutineScheduler.StopAll(b);
            // A behaviour that never had Awake gets no OnDestroy either.
            if (b.Awoken)
            {
                Invoke(b, static x => x.OnDestroy());
            }

            // Disable unschedules only when EnableCalled was set; this call covers the other
            // cases.
            World.Current.Unschedule(b);
        }

        component.Owner?.ComponentList.Remove(component);
        component.MarkDestroyed();
    }

    /// <summary>
    /// An exception is reported with its behaviour and goes no further, so one failing callback
    /// doesn't stop the loops over the other components.
    /// </summary>
    internal static void Invoke(Behaviour behaviour, Action<Behaviour> callback)
    {
        try
        {
            callback(behaviour);
        }
        catch (Exception e)
        {
            World.Current.ReportException(e, behaviour);
        }
    }

    private static void Wake(Behaviour b)
    {
        if (b.Awoken)
        {
            return;
        }

        // Set before the call, so an Awake that leads back here, or that throws, isn't run a
        // second time.
        b.Awoken = true;
        Invoke(b, static x => x.Awake());
    }

    private static void Enable(Behaviour b)
    {
        if (b.EnableCalled || b.IsDestroyed || !b.Enabled)
        {
            return;
        }

        // The flag and the scheduling come before OnEnable, so if OnEnable disables its own
        // behaviour, Disable sees the flag and undoes the scheduling. The other way round, the
        // disabled behaviour would end up scheduled.
        b.EnableCalled = true;
        World world = World.Current;
        world.Schedule(b, OverridesOf(b.GetType()));
        if (!b.Started)
        {
            world.QueueStart(b);
        }

        Invoke(b, static x => x.OnEnable());
    }

    private static void Disable(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        World.Current.Unschedule(b);
        Invoke(b, static x => x.OnDisable());
    }

    private static void DisableTree(SceneObject obj)
    {
        foreach (Component c in obj.ComponentList.ToArray())
        {
            if (c is Behaviour b)
            {
                Disable(b);
            }
        }

        foreach (Transform child in obj.Transform.ChildList.ToArray())
        {
            DisableTree(child.SceneObject);
        }
    }

    private static void DestroyContents(SceneObject obj)
    {
        // Children are destroyed before their parent's own components, the reverse of the top-down
        // order of activation.
        foreach (Transform child in obj.Transform.ChildList.ToArray())
        {
            DestroyContents(child.SceneObject);
        }

        foreach (Component c in obj.ComponentList.ToArray())
        {
            if (c is Behaviour b)
            {
                RoutineScheduler.StopAll(b);
                if (b.Awoken)
                {
                    Invoke(b, static x => x.OnDestroy());
                }

                World.Current.Unschedule(b);
            }
        }

        // Marked in a second pass, after every OnDestroy on this object, because GetComponent
        // skips destroyed components: a callback can still reach its siblings.
        foreach (Component c in obj.ComponentList)
        {
            c.MarkDestroyed();
        }

        obj.SetActiveInHierarchySilently(false);
        obj.MarkDestroyed();
        World.Current.UnregisterObject(obj);
    }

    /// <summary>
    /// Looks up the parameterless instance method the class ends up with and accepts it only as a
    /// true override of Behaviour's. A class that declares its own Update without override fails,
    /// since the base definition is then its own method; one that declares none fails because the
    /// declaring type is still Behaviour.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static bool Overridden(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info is not null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

}
