/*
 * Clones object trees by reflection. The public overloads settle the placement and hand over to
 * Clone, which works in passes: CloneTree builds bare objects and components and records each
 * source with its copy, then CopySavedFields fills in the values, using that record to redirect
 * references into the clone. Parent, placement and active flags follow, and
 * Lifecycle.ActivateBuiltTree runs the callbacks last. ConstructionDepth stays raised until then,
 * so no callback sees a half-built tree.
 */
using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using Carom.Engine.Loop;

namespace Carom.Engine.Scene;

public sealed partial class SceneObject
{
    // Which fields each class saves: a fact of the class, the same for every runtime.
    private static readonly Dictionary<Type, FieldInfo[]> SavedFieldCache = [];

    /// <summary>
    /// Clones <paramref name="template"/> with its whole subtree: names, flags, layers, local
    /// placement and every component with its saved field values. References between objects and
    /// components of the tree point into the clone; others are kept. The clone is a root of the
    /// active scene at the template's world placement. Awake and OnEnable run once the whole
    /// clone is built.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Clone(template, null, template.Transform.Position, template.Transform.Rotation, setWorld: true);
    }

    /// <summary>
    /// Clones under <paramref name="parent"/>: with <paramref name="worldPositionStays"/> the clone
    /// keeps the template's world placement, otherwise its local values apply under the parent.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        // Without a parent the local values can't stand in for the template's placement, as it may
        // itself sit under a parent, so the world values are used in that case too.
        return worldPositionStays || parent is null
            ? Clone(template, parent, template.Transform.Position, template.Transform.Rotation, setWorld: true)
            : Clone(template, parent, default, default, setWorld: false);
    }

    /// <summary>Clones at a world position and rotation, optionally under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Clone(template, parent, position, rotation, setWorld: true);
    }

    /// <summary>Clones the component's object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject clone = Instantiate(template.SceneObject, parent, worldPositionStays);
        return MatchingComponent(template, clone);
    }

    /// <summary>
    /// Finds the copy by position: CloneTree attaches copies in the order of the template's
    /// component list, so the third component there corresponds to the third here. This also tells
    /// apart several components of one class.
    /// </summary>
    private static T MatchingComponent<T>(T template, SceneObject clone)
        where T : Component
    {
        int index = template.SceneObject.components.IndexOf(template);
        return (T)clone.components[index];
    }

    private static SceneObject Clone(SceneObject template, Transform? parent, Vector3 position, Quaternion rotation, bool setWorld)
    {
        if (template.IsDestroyed)
        {
            throw new ArgumentException("The object to instantiate has been destroyed.", nameof(template));
        }

        World world = World.Current;
        // Keyed by instance, whatever equality a class may define, so two objects that compare
        // equal still get a copy each.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        SceneObject root;
        // A counter rather than a flag, since clones can be made inside a scene builder or another
        // construction; the finally block keeps it balanced when a constructor or copy throws.
        world.ConstructionDepth++;
        try
        {
            root = CloneTree(template, map, pairs);
            root.Name = template.Name + "(Clone)";
            // Needs the finished map: a field on the root may refer to an object deep in the tree,
            // whose copy exists only after CloneTree has returned.
            foreach ((Component source, Component copy) in pairs)
            {
                // Runs just before the fields are read, so whatever it writes to saved fields of
                // the source reaches the copy.
                source.BeforeCopied();
                CopySavedFields(source, copy, map);
            }

            // The template has been walked completely by now, so cloning an object under itself or
            // its own descendant doesn't copy the clone again.
            if (parent is not null)
            {
                root.Reparent(parent);
            }

            if (setWorld)
            {
                root.Transform.Position = position;
                root.Transform.Rotation = rotation;
                // Keeps the template's world scale under the new parent: a world scale of 2 under
                // a parent scaled by 4 gives a local scale of 0.5. Without a parent the copied
                // local scale stays as it is.
                if (parent is not null)
                {
                    Vector3 parentScale = parent.LossyScale;
                    Vector3 scale = template.Transform.LossyScale;
                    root.Transform.LocalScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
                }
            }

            root.RecomputeActiveSilently();
        }
        finally
        {
            world.ConstructionDepth--;
        }

        // Inside an outer construction, such as LoadScene running a builder, the depth is still
        // above zero here and OnObjectActivated returns at once; the outer code activates the tree
        // when it is done.
        Lifecycle.ActivateBuiltTree(root);
        return root;
    }

    /// <summary>
    /// A scale of practically zero can't be divided by, so the value is returned unchanged: Div(2,
    /// 4) is 0.5, Div(2, 0) is 2.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-20f ? a : a / b;

    /// <summary>
    /// Copies the structure without saved field values, adding each object and component to map and
    /// each component to pairs. Recurses into children, and links a child's copy to its parent once
    /// its own subtree is complete.
    /// </summary>
    private static SceneObject CloneTree(SceneObject source, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // A subclass of Transform has to be created by its own type and passed in; for the plain
        // one the SceneObject constructor is enough.
        SceneObject copy = source.Transform.GetType() == typeof(Transform)
            ? new SceneObject(source.Name)
            : new SceneObject(source.Name, (Transform)CreateComponent(source.Transform.GetType()));
        copy.layer = source.layer;
        copy.Tag = source.Tag;
        copy.HideFlags = source.HideFlags;
        // Copies the object's own setting straight into the field. The resulting state in the
        // hierarchy is worked out by RecomputeActiveSilently after the whole tree has its parent.
        copy.activeSelf = source.activeSelf;
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        // The transform is paired as well, so fields saved by a Transform subclass are copied; for
        // a plain Transform, SavedFields returns none.
        pairs.Add((source.Transform, copy.Transform));

        foreach (Component c in source.components)
        {
            // The transform was copied together with the object above, and destroyed components
            // are left out of the clone.
            if (c is Transform || c.IsDestroyed)
            {
                continue;
            }

            Component clone = CreateComponent(c.GetType());
            copy.AttachComponent(clone);
            // Copied by hand because SavedFields stops before Behaviour. The component is already
            // attached, but the raised ConstructionDepth makes Lifecycle.OnEnabledChanged return
            // without callbacks.
            if (c is Behaviour b && clone is Behaviour cb)
            {
                cb.Enabled = b.Enabled;
            }

            map[c] = clone;
            pairs.Add((c, clone));
        }

        foreach (Transform child in source.Transform.ChildList)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }

            SceneObject childCopy = CloneTree(child.SceneObject, map, pairs);
            childCopy.Reparent(copy.Transform);
        }

        return copy;
    }

    /// <summary>
    /// Accepts non-public parameterless constructors. The constructor and field initialisers run as
    /// usual, and saved values are written over their results later.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static Component CreateComponent(Type type) =>
        (Component)(Activator.CreateInstance(type, nonPublic: true) ?? throw new InvalidOperationException($"Cannot create {type.FullName}."));

    /// <summary>
    /// The fields a component saves: public ones not marked <see cref="NonSerializedAttribute"/>
    /// and non-public ones marked <see cref="SerializeFieldAttribute"/>, from the class up to
    /// (not including) the engine's own base classes; read-only fields are not saved.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    internal static FieldInfo[] SavedFields(Type type)
    {
        // The lock guards a cache shared by every runtime. Callers receive the cached array
        // itself, so they must not change it.
        lock (SavedFieldCache)
        {
            if (SavedFieldCache.TryGetValue(type, out FieldInfo[]? cached))
            {
                return cached;
            }

            var fields = new List<FieldInfo>();
            // Goes up class by class with DeclaredOnly, because reflection on a derived class
            // doesn't return the private fields of its bases. Fields of the most derived class
            // therefore come first.
            for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Transform) && t != typeof(object); t = t.BaseType)
            {
                foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral)
                    {
                        continue;
                    }

                    bool saved = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute), false) : f.IsDefined(typeof(SerializeFieldAttribute), true);
                    if (saved)
                    {
                        fields.Add(f);
                    }
                }
            }

            cached = [.. fields];
            SavedFieldCache[type] = cached;
            return cached;
        }
    }

    /// <summary>
    /// Fills copy from source, which must be of the same class. A value TryCopyValue refuses is not
    /// written, so that field keeps what the constructor gave it. Nested objects come back through
    /// here with a higher depth.
    /// </summary>
    private static void CopySavedFields(object source, object copy, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        foreach (FieldInfo f in SavedFields(source.GetType()))
        {
            if (TryCopyValue(f.GetValue(source), f.FieldType, map, depth, out object? value))
            {
                f.SetValue(copy, value);
            }
        }
    }

    /// <summary>
    /// Returns false when a value can't be copied, which differs from true with a null copy: a null
    /// in the source is written over the constructor's value. Containers and nested objects are
    /// copied deeply, so the clone can change them without touching the template.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The classes are those content names or the program's own fields hold: the published executable keeps every class and member of the program's modules, and the lists and arrays of their fields are made by their own code too.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Arrays of the element types the program's own fields declare: the compiled program has those array types, since the classes declaring the fields are kept whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The classes are those content names or the program's own fields hold: the published executable keeps every class and member of the program's modules, and the lists and arrays of their fields are made by their own code too.")]
    private static bool TryCopyValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map, int depth, out object? copy)
    {
        copy = null;
        switch (value)
        {
            case null:
                return true;
            case EngineObject engineObject:
                // An object inside the cloned tree is replaced by its copy; one outside, such as a
                // shared asset, stays the same reference. Tested before all else, so engine
                // objects are never duplicated as plain data.
                copy = map.TryGetValue(engineObject, out EngineObject? mapped) ? mapped : engineObject;
                return true;
            case string:
                copy = value;
                return true;
        }

        Type type = value.GetType();
        if (type.IsValueType)
        {
            // The box holds a copy of the value, and SetValue copies it into the field. References
            // inside a struct go over as they are, without a lookup in map.
            copy = value;
            return true;
        }

        // Ends the recursion for plain objects that refer to themselves or each other. A
        // component's own fields are at depth 0, so levels 0 to 8 are copied and level 9 is
        // refused. Nulls, strings, engine objects and value types were handled above and pass at
        // any depth.
        if (depth > 8)
        {
            return false;
        }

        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var newArray = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                // A refused element stays null in the new array, so the others keep their index.
                if (TryCopyValue(array.GetValue(i), element, map, depth + 1, out object? item))
                {
                    newArray.SetValue(item, i);
                }
            }

            copy = newArray;
            return true;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in (IList)value)
            {
                // Unlike in an array, a refused item is left out, and later ones move up: three
                // items with the second refused give a list of two.
                if (TryCopyValue(item, element, map, depth + 1, out object? copied))
                {
                    list.Add(copied);
                }
            }

            copy = list;
            return true;
        }

        // Other classes are copied only if marked serializable, with a parameterless constructor
        // of any visibility, and if they aren't delegates. Of such an object, just the fields
        // SavedFields picks are carried over. One object held by two fields becomes two separate
        // copies, as map records engine objects alone.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type))
        {
            object nested = Activator.CreateInstance(type, nonPublic: true)!;
            CopySavedFields(value, nested, map, depth + 1);
            copy = nested;
            return true;
        }

        _ = declared;
        return false;
    }

    /// <summary>Sets the cached active-in-hierarchy flags of a freshly built tree without callbacks.</summary>
    internal void RecomputeActiveSilently()
    {
        // Reads the parent's cached flag, so the parent's must be right already; the recursion
        // ensures this by setting each object before its children. A child with activeSelf true
        // under an inactive parent gets false.
        Transform? parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent is null || parent.SceneObject.activeInHierarchy);
        foreach (Transform child in Transform.ChildList)
        {
            child.SceneObject.RecomputeActiveSilently();
        }
    }
}
