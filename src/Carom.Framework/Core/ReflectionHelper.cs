using System;
using System.Reflection;

namespace Carom.Framework.Core;

/// <summary>
/// Creates instances by class and finds the game's module. On first use it reads the framework
/// settings asset and keeps the loaded module whose short name is the settings' game module name.
/// </summary>
public static class ReflectionHelper
{
    private static readonly object Gate = new();
    private static bool setUp;

    /// <summary>The game's module, or null when none of that name is loaded.</summary>
    public static Assembly? curGameAssembly { get; private set; }

    /// <summary>The game's module after the set-up (which reads the framework settings); null when there is none.</summary>
    public static Assembly? GameModule
    {
        get
        {
            EnsureSetUp();
            return curGameAssembly;
        }
    }

    /// <summary>An instance of <paramref name="type"/> from the constructor matching <paramref name="args"/>.</summary>
    public static object CreateInstance(Type type, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(type);
        EnsureSetUp();
        return Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null)
            ?? throw new InvalidOperationException($"{type.FullName} could not be created.");
    }

    public static T CreateInstance<T>(params object?[] args)
        where T : class => (T)CreateInstance(typeof(T), args);

    /// <summary>The class of that name in the game's module, or null.</summary>
    public static Type? GetType(string type)
    {
        EnsureSetUp();
        return curGameAssembly?.GetType(type);
    }

    /// <summary>An instance of the game-module class of that name.</summary>
    public static object CreateInstance(string type, params object?[] args) =>
        CreateInstance(GetType(type) ?? throw new InvalidOperationException($"The game module has no class \"{type}\"."), args);

    /// <summary>Forgets the set-up, so the next use reads the settings again (a new engine run).</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            setUp = false;
            curGameAssembly = null;
        }
    }

    private static void EnsureSetUp()
    {
        lock (Gate)
        {
            if (setUp)
            {
                return;
            }

            FrameworkRuntimeConfig config = ConfigBase.Load<FrameworkRuntimeConfig>()
                ?? throw new InvalidOperationException("The framework settings asset \"Config/FrameworkRuntimeConfig\" is missing from the built-in resources.");
            curGameAssembly = FindModule(config.GameDllName);
            setUp = true;
        }
    }

    private static Assembly? FindModule(string name)
    {
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name == name)
            {
                return assembly;
            }
        }

        try
        {
            // The executable references the game module, but .NET loads it only when first touched.
            return Assembly.Load(new AssemblyName(name));
        }
        catch (Exception e) when (e is System.IO.FileNotFoundException or System.IO.FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}
