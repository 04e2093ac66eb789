using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Reflection;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.UI.Core;

/// <summary>
/// The per-class table of a view's <see cref="TransformPathAttribute"/> members, built on the
/// first use of each class and kept for the life of the process, and the filling of those members
/// from a view's interface tree.
/// </summary>
internal static class ViewMembers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;


    /// <summary>Fills every marked member of <paramref name="view"/> from the tree under <paramref name="root"/>, in declaration order.</summary>
    public static void Fill(View view, SceneObject root)
    {
        foreach (Entry entry in Of(view.GetType()))
        {
            Transform? child = root.Transform.Find(entry.Path);
            if (child is null)
            {
                var error = new KeyNotFoundException($"{view.GetType().Name}.{entry.Name}: the window has no descendant at \"{entry.Path}\".");
                Log.Error(error);
                EngineLog.Error(entry.Path + " not found", root);
                continue;
            }

            entry.Set(view, Resolve(child, entry.MemberType));
        }
    }

    /// <summary>The marked members of <paramref name="type"/>: base classes first, each class's fields then its properties, each in declaration order.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    internal static Entry[] Of(Type type)
    {
        // Views are made on the main thread only; the table needs no lock.
        Dictionary<Type, Entry[]> known = Carom.Engine.Loop.EngineRuntime.Services.Get<Known>().ByType;
        if (known.TryGetValue(type, out Entry[]? cached))
        {
            return cached;
        }

        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var entries = new List<Entry>();
        foreach (Type t in chain)
        {
            var fields = new List<FieldInfo>(t.GetFields(Declared));
            Carom.Framework.Core.DeclarationOrder.Sort(fields);
            foreach (FieldInfo field in fields)
            {
                if (field.GetCustomAttribute<TransformPathAttribute>() is { } mark)
                {
                    entries.Add(new Entry(field.Name, mark.Path, field.FieldType, field.SetValue));
                }
            }

            var properties = new List<PropertyInfo>(t.GetProperties(Declared));
            Carom.Framework.Core.DeclarationOrder.Sort(properties);
            foreach (PropertyInfo property in properties)
            {
                if (property.GetCustomAttribute<TransformPathAttribute>() is { } mark && property.SetMethod is not null)
                {
                    entries.Add(new Entry(property.Name, mark.Path, property.PropertyType, property.SetValue));
                }
            }
        }

        Entry[] table = [.. entries];
        known[type] = table;
        return table;
    }

    /// <summary>The scene object for a scene-object member, else the first component of the member's type, else null.</summary>
    private static object? Resolve(Transform child, Type memberType)
    {
        if (memberType == typeof(SceneObject))
        {
            return child.SceneObject;
        }

        if (memberType.IsInstanceOfType(child))
        {
            return child;
        }

        foreach (object component in child.SceneObject.GetComponents<object>())
        {
            if (memberType.IsInstanceOfType(component))
            {
                return component;
            }
        }

        return null;
    }

    internal sealed record Entry(string Name, string Path, Type MemberType, Action<object?, object?> Set);

    // The member tables one engine runtime has worked out, by view class.
    private sealed class Known
    {
        public readonly Dictionary<Type, Entry[]> ByType = [];
    }
}
