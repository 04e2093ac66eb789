/*
 * Turns parsed content nodes into live scene objects. BuildRoot starts Build, which creates an
 * object or copies another prefab, applies the node's members to it and calls itself for the
 * children. References to other objects wait in the context's list, because their targets may not
 * be built yet; ResolveReferences sets them and must run after the whole file is built. The
 * context is the state these methods share: it also holds the root or scene roots from which paths
 * are searched. The first bad node ends the work with the exception that context.Error makes for
 * it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>
/// Builds scene objects from object nodes: name, active, layer, tag, transform, components with
/// their fields, children, or an instance of another prefab with overrides. Lifecycle callbacks
/// wait until the caller has finished the whole file.
/// </summary>
internal static class PrefabBuilder
{
    /// <summary>
    /// The members Build accepts. A new one must be added here as well as handled there, or files
    /// that use it are refused.
    /// </summary>
    private static readonly HashSet<string> ObjectMembers = ["name", "active", "layer", "tag", "transform", "components", "children", "prefab"];
    private static readonly HashSet<string> ComponentMembers = ["type", "enabled", "fields"];
    /// <summary>
    /// Used just for the error text. The switch in ApplyTransform decides what is accepted, so the
    /// two must be kept in step.
    /// </summary>
    private static readonly HashSet<string> TransformMembers = ["type", "position", "rotation", "scale", "fields"];

    /// <summary>Builds a prefab file's root object; "ref" paths of the file start from it.</summary>
    public static SceneObject BuildRoot(ContentNode node, ContentReadContext context)
    {
        SceneObject root = Build(node, null, context);
        // Set once the tree is complete. Until then FindByPath has no root to search from, unless
        // the context has scene roots.
        context.Root = root;
        return root;
    }

    /// <summary>
    /// Builds one object and everything below it. A null parent leaves the object without one, as
    /// for a prefab's root. The object must exist before its members are applied, and children come
    /// last, so they attach to a parent that already has its transform values and components.
    /// </summary>
    public static SceneObject Build(ContentNode node, Transform? parent, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            throw context.Error(node, $"expected an object describing a scene object but found {node.Describe()}");
        }

        // Runs before anything is created, so a misspelt member is an error instead of a setting
        // that silently does nothing.
        foreach (KeyValuePair<string, ContentNode> member in node.Members)
        {
            if (!ObjectMembers.Contains(member.Key))
            {
                throw context.Error(member.Value, $"unknown member \"{member.Key}\" of a scene object (expected one of: {string.Join(", ", ObjectMembers)})");
            }
        }

        // An instance starts with what its prefab holds, and the node's other members then work as
        // overrides. Entries under "components" and "children" are added to those of the prefab;
        // they don't replace them.
        SceneObject obj = node.Get("prefab") is { } prefab ? InstantiatePrefab(prefab, context) : CreateObject(node, context);
        // Comes before ApplyTransform, so the file's local position, rotation and scale are
        // written with the parent already in place.
        if (parent is not null)
        {
            obj.Reparent(parent);
        }

        if (node.Get("name") is { } name)
        {
            obj.Name = name.Kind == ContentNodeKind.String ? name.Text! : throw context.Error(name, $"expected the object's name as text but found {name.Describe()}");
        }

        if (node.Get("active") is { } active)
        {
            obj.SetActiveSelfSilently(active.Kind == ContentNodeKind.Boolean ? active.Boolean : throw context.Error(active, "expected true or false for \"active\""));
        }

        if (node.Get("layer") is { } layer)
        {
            obj.Layer = ReadLayer(layer, context);
        }

        if (node.Get("tag") is { } tag)
        {
            obj.Tag = tag.Text ?? throw context.Error(tag, "expected text for \"tag\"");
        }

        if (node.Get("transform") is { } transform)
        {
            ApplyTransform(transform, obj.Transform, context);
        }

        if (node.Get("components") is { } components)
        {
            if (components.Kind != ContentNodeKind.Array)
            {
                throw context.Error(components, $"expected a list of components but found {components.Describe()}");
            }

            foreach (ContentNode component in components.Items)
            {
                AddComponent(component, obj, context);
            }
        }

        if (node.Get("children") is { } children)
        {
            if (children.Kind != ContentNodeKind.Array)
            {
                throw context.Error(children, $"expected a list of child objects but found {children.Describe()}");
            }

            foreach (ContentNode child in children.Items)
            {
                // The result isn't needed, since Build has already attached the child to this
                // object.
                Build(child, obj.Transform, context);
            }
        }

        return obj;
    }

    /// <summary>Sets every "ref" field now that the objects of the file exist.</summary>
    public static void ResolveReferences(ContentReadContext context)
    {
        foreach (ContentReadContext.PendingReference pending in context.References)
        {
            // Paths reach only objects of the file being read, and a path without a target is an
            // error, not a null field.
            SceneObject target = FindByPath(pending.Path, context) ?? throw context.Error(pending.Node, $"no object at the path \"{pending.Path}\" in this file");
            object? value;
            // A field of the general EngineObject type receives the scene object itself, not one
            // of its components.
            if (pending.Wanted == typeof(SceneObject) || pending.Wanted == typeof(EngineObject))
            {
                value = target;
            }
            else if (pending.Wanted == typeof(Transform))
            {
                value = target.Transform;
            }
            else
            {
                Type wanted = pending.Wanted;
                // A reference may name a component class more specific than the field's type; the
                // search then uses that class instead.
                if (pending.ComponentName is not null)
                {
                    wanted = ContentTypes.Find(pending.ComponentName, typeof(Component), out string? problem) ?? throw context.Error(pending.Node, problem!);
                }

                value = FindComponent(target, wanted) ?? throw context.Error(pending.Node, $"the object at \"{pending.Path}\" has no {wanted.Name} component");
                // Matters when the reference names its own class, which may not fit the field.
                // Checking here gives an error tied to the node, where SetValue would throw one
                // that knows nothing of the file.
                if (!pending.Wanted.IsInstanceOfType(value))
                {
                    throw context.Error(pending.Node, $"a {wanted.Name} can't be stored in a field of type {pending.Wanted.Name}");
                }
            }

            // A reference stores its value through a field, a setter or both; whichever is absent
            // is skipped.
            pending.Field?.SetValue(pending.Target, value);
            pending.Setter?.Invoke(value);
        }

        // Keeps a second call from setting the same references again. When a reference fails, the
        // exception leaves before this and the list stays filled.
        context.References.Clear();
    }

    /// <summary>
    /// The transform's class has to be read ahead of the other members, because it is chosen when
    /// the object is created. Without a "type" in the node's transform, the object gets the default
    /// kind.
    /// </summary>
    private static SceneObject CreateObject(ContentNode node, ContentReadContext context)
    {
        ContentNode? transform = node.Get("transform");
        if (transform?.Get("type") is { } typeNode)
        {
            string typeName = typeNode.Text ?? throw context.Error(typeNode, "expected the transform's class name as text");
            Type type = ContentTypes.Find(typeName, typeof(Transform), out string? problem) ?? throw context.Error(typeNode, problem!);
            return SceneObject.CreateWithTransform(type);
        }

        return new SceneObject();
    }

    /// <summary>
    /// Copies the loaded prefab, so the overrides that Build applies afterwards go to this copy and
    /// not to the template.
    /// </summary>
    private static SceneObject InstantiatePrefab(ContentNode prefab, ContentReadContext context)
    {
        if (prefab.Kind != ContentNodeKind.String || string.IsNullOrEmpty(prefab.Text))
        {
            throw context.Error(prefab, "expected the key of a prefab, such as \"Assets/Res/Map/GameRoot.prefab\"");
        }

        // The cast turns content of another kind into null, so it is reported in the same way as a
        // missing prefab.
        SceneObject template = ContentLoader.LoadForReference(prefab.Text, typeof(SceneObject)) as SceneObject
            ?? throw context.Error(prefab, $"the prefab \"{prefab.Text}\" doesn't exist");
        SceneObject copy = SceneObject.Instantiate(template);
        // The copy goes by its template's name unless the node has a "name", which Build applies
        // later.
        copy.Name = template.Name;
        return copy;
    }

    private static void AddComponent(ContentNode node, SceneObject obj, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            throw context.Error(node, $"expected an object describing a component but found {node.Describe()}");
        }

        foreach (KeyValuePair<string, ContentNode> member in node.Members)
        {
            if (!ComponentMembers.Contains(member.Key))
            {
                throw context.Error(member.Value, $"unknown member \"{member.Key}\" of a component (expected type, enabled or fields)");
            }
        }

        ContentNode typeNode = node.Get("type") ?? throw context.Error(node, "expected a \"type\" naming the component's class");
        string typeName = typeNode.Kind == ContentNodeKind.String ? typeNode.Text! : throw context.Error(typeNode, "expected the component's class name as text");
        Type type = ContentTypes.Find(typeName, typeof(Component), out string? problem) ?? throw context.Error(typeNode, "unknown component: " + problem);
        // An abstract class can't be instantiated, and the object already has its transform, whose
        // class is chosen in CreateObject.
        if (type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw context.Error(typeNode, $"{typeName} can't be added as a component");
        }

        Component component = obj.AddComponent(type);
        if (node.Get("enabled") is { } enabled)
        {
            // Even "enabled": true is refused on a component that isn't a Behaviour, since there
            // is nothing to set.
            if (component is not Behaviour behaviour || enabled.Kind != ContentNodeKind.Boolean)
            {
                throw context.Error(enabled, "\"enabled\" takes true or false, and only on behaviours");
            }

            behaviour.Enabled = enabled.Boolean;
        }

        if (node.Get("fields") is { } fields)
        {
            ContentValues.ApplyFields(fields, component, context);
        }
    }

    /// <summary>
    /// Changes only what the node mentions, so a prefab instance that gives just "position" keeps
    /// the rotation and scale of its prefab. Members are applied in the order the node lists them.
    /// </summary>
    private static void ApplyTransform(ContentNode node, Transform transform, ContentReadContext context)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            throw context.Error(node, $"expected an object with position, rotation and scale but found {node.Describe()}");
        }

        foreach (KeyValuePair<string, ContentNode> member in node.Members)
        {
            switch (member.Key)
            {
                case "position":
                    transform.LocalPosition = (Vector3)ContentValues.Read(member.Value, typeof(Vector3), context)!;
                    break;
                case "rotation":
                    transform.LocalRotation = (Quaternion)ContentValues.Read(member.Value, typeof(Quaternion), context)!;
                    break;
                case "scale":
                    transform.LocalScale = (Vector3)ContentValues.Read(member.Value, typeof(Vector3), context)!;
                    break;
                case "fields":
                    ContentValues.ApplyFields(member.Value, transform, context);
                    break;
                case "type":
                    // Takes the short or the full name of the transform's exact class; a base
                    // class doesn't match. The class can't change at this point, so for a prefab
                    // instance this is a check, not a choice.
                    if (member.Value.Text != transform.GetType().Name && member.Value.Text != transform.GetType().FullName)
                    {
                        throw context.Error(member.Value, $"this object's transform is a {transform.GetType().Name}; a prefab instance keeps its prefab's transform kind");
                    }

                    break;
                default:
                    throw context.Error(member.Value, $"unknown member \"{member.Key}\" of a transform (expected one of: {string.Join(", ", TransformMembers)})");
            }
        }

        // Called once after all members, so the transform sees its complete values. An object
        // whose node has no "transform" doesn't get this call.
        transform.AfterContentLoaded();
    }

    /// <summary>
    /// Takes a layer by name or by number. A negative result from Layers.FromName means that no
    /// layer has that name.
    /// </summary>
    private static int ReadLayer(ContentNode node, ContentReadContext context)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            int layer = Layers.FromName(node.Text!);
            return layer >= 0 ? layer : throw context.Error(node, $"no layer is named \"{node.Text}\"");
        }

        // Numbers arrive as doubles, so whole values must be told from fractions: 3 passes, 3.5
        // fails because its floor is 3, and Layers.Count itself is already out of range.
        if (node.TryGetDouble(out double number) && number == Math.Floor(number) && number >= 0 && number < Layers.Count)
        {
            return (int)number;
        }

        throw context.Error(node, $"expected a layer name or a number from 0 to {(Layers.Count - 1).ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Finds an object by a path whose meaning depends on the context. With scene roots, the first
    /// segment names a root: "Map/Door" looks for "Door" under the root "Map", and "Map" alone is
    /// that root. Otherwise the path starts below the file's root object, whose own name is not
    /// part of it, and an empty path means the root itself.
    /// </summary>
    private static SceneObject? FindByPath(string path, ContentReadContext context)
    {
        if (context.SceneRoots is { } roots)
        {
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            string first = slash < 0 ? path : path[..slash];
            foreach (SceneObject root in roots)
            {
                if (root.Name == first)
                {
                    // The first root with a matching name decides the result; when the rest of the
                    // path isn't found under it, the answer is null and later roots aren't tried.
                    return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject;
                }
            }

            return null;
        }

        if (context.Root is null)
        {
            return null;
        }

        return path.Length == 0 ? context.Root : context.Root.Transform.Find(path)?.SceneObject;
    }

    /// <summary>
    /// Returns the first component that is of the type or derives from it, so a base class works as
    /// the wanted type.
    /// </summary>
    private static Component? FindComponent(SceneObject obj, Type type)
    {
        foreach (Component c in obj.ComponentList)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }
}
