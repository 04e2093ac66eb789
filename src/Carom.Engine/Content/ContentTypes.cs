using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Carom.Engine.Content;

/// <summary>
/// Finds the classes content files name: by full name, or by short name when only one loaded
/// class has it. The program's own assemblies are loaded first so that classes of modules not
/// touched yet are found too. Only the program's modules are searched, never the platform's
/// (System.*, Microsoft.*): content names components, transforms and data assets, which the
/// platform has none of, and listing the platform's thousands of classes would load every one
/// of them, costing start-up time and memory for nothing.
/// </summary>
public static class ContentTypes
{
    // What the loaded assemblies declare, found by reflection: one answer per process, so a cache of it is shared.
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> Scanned = [];

    /// <summary>The class named <paramref name="name"/> that is assignable to <paramref name="baseType"/>; null with a reason when there is none or several.</summary>
    public static Type? Find(string name, Type baseType, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            List<Type> matches = Matches(name, baseType);
            if (matches.Count == 0)
            {
                Scan();
                matches = Matches(name, baseType);
            }

            if (matches.Count == 1)
            {
                problem = null;
                return matches[0];
            }

            problem = matches.Count == 0
                ? $"no {Describe(baseType)} class is named \"{name}\""
                : $"\"{name}\" names several classes ({string.Join(", ", matches.ConvertAll(t => t.FullName))}); write the full name";
            return null;
        }
    }

    /// <summary>
    /// Makes the classes of <paramref name="assembly"/> nameable by content files, whether or not
    /// anything has touched the assembly yet: how a program wires in a module (its demos, say)
    /// that only content refers to.
    /// </summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            Index(assembly);
        }
    }

    private static string Describe(Type baseType) => baseType == typeof(Scene.Component) ? "component" : baseType.Name;

    private static List<Type> Matches(string name, Type baseType)
    {
        var found = new List<Type>();
        if (ByName.TryGetValue(name, out List<Type>? candidates))
        {
            foreach (Type t in candidates)
            {
                if (baseType.IsAssignableFrom(t) && !found.Contains(t))
                {
                    found.Add(t);
                }
            }
        }

        // A full name beats short-name clashes.
        Type? exact = found.Find(t => t.FullName == name);
        return exact is not null ? [exact] : found;
    }

    private static void Scan()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        if (entry is not null)
        {
            LoadReferences(entry, []);
        }

        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        var engineBased = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (Assembly assembly in loaded)
        {
            if (BuildsOnEngine(assembly, loaded, engineBased))
            {
                Index(assembly);
            }
        }
    }

    /// <summary>
    /// True for the engine's module and those that reference it or a module that does: only they
    /// can declare components, transforms and data assets. The packages the program uses (image
    /// and sound codecs, the command line, the window's binding) are left out: listing their
    /// classes would load every one of them for nothing. An executable compiled ahead of time
    /// cannot list a module's references; there every module is compiled in and loaded already
    /// (listing a package's classes loads nothing), so every module that is not the platform's
    /// counts, and the classes found are the same, since no package class is a component, a
    /// transform or a data asset.
    /// </summary>
    private static bool BuildsOnEngine(Assembly assembly, Assembly[] loaded, Dictionary<string, bool> known)
    {
        string name = assembly.GetName().Name ?? string.Empty;
        if (known.TryGetValue(name, out bool answer))
        {
            return answer;
        }

        // Settled as no while its references are looked at, so a cycle ends.
        known[name] = false;
        if (assembly.IsDynamic || IsPlatform(name))
        {
            return false;
        }

        answer = assembly == typeof(Scene.Component).Assembly;
        AssemblyName[]? references = answer ? [] : ReferencesOf(assembly);
        if (references is null)
        {
            known[name] = true;
            return true;
        }

        foreach (AssemblyName reference in references)
        {
            Assembly? target = Array.Find(loaded, a => string.Equals(a.GetName().Name, reference.Name, StringComparison.Ordinal));
            if (target is not null && BuildsOnEngine(target, loaded, known))
            {
                answer = true;
                break;
            }
        }

        known[name] = answer;
        return answer;
    }

    /// <summary>
    /// The modules <paramref name="assembly"/> references; null where the runtime cannot tell: an
    /// executable compiled ahead of time (no code is made at run time there) has no module files.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only followed to find the program's own modules; an executable compiled ahead of time, which has no references to list, has them all compiled in.")]
    private static AssemblyName[]? ReferencesOf(Assembly assembly)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            return null;
        }

        return assembly.GetReferencedAssemblies();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the program's own modules are indexed, and the published executable keeps every class of them.")]
    private static void Index(Assembly assembly)
    {
        if (assembly.IsDynamic || !Scanned.Add(assembly))
        {
            return;
        }

        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = Array.FindAll(e.Types, t => t is not null)!;
        }

        foreach (Type t in types)
        {
            if (t.IsAbstract && !t.IsSealed && t.IsInterface)
            {
                continue;
            }

            Add(t.Name, t);
            if (t.FullName is not null)
            {
                Add(t.FullName, t);
            }
        }
    }

    private static void LoadReferences(Assembly assembly, HashSet<string> seen)
    {
        foreach (AssemblyName reference in ReferencesOf(assembly) ?? [])
        {
            if (reference.Name is null || !seen.Add(reference.Name) || IsPlatform(reference.Name))
            {
                continue;
            }

            try
            {
                LoadReferences(Assembly.Load(reference), seen);
            }
            catch (Exception e) when (e is System.IO.FileNotFoundException or System.IO.FileLoadException or BadImageFormatException)
            {
                // An optional reference that is not shipped: its classes simply can't be named.
            }
        }
    }

    /// <summary>True for the platform's own modules: the runtime library, System.*, Microsoft.* and the compatibility facades.</summary>
    private static bool IsPlatform(string? name) =>
        name is null or "mscorlib" or "netstandard"
        || name.StartsWith("System", StringComparison.Ordinal)
        || name.StartsWith("Microsoft", StringComparison.Ordinal);

    private static void Add(string name, Type type)
    {
        if (!ByName.TryGetValue(name, out List<Type>? list))
        {
            list = [];
            ByName[name] = list;
        }

        list.Add(type);
    }
}
