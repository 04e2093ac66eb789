using System.Diagnostics.CodeAnalysis;
using System;
using System.Reflection;
using Carom.Engine.Loop;

namespace Carom.Framework.Core;

/// <summary>
/// Creates instances by class and finds the game's module. On first use in an engine runtime it
/// reads the framework settings asset and keeps, for that runtime, the loaded module whose short
/// name is the settings' game module name.
/// </summary>
public static class ReflectionHelper
{
    /// <summary>The game's module as far as the set-up found it; null before the set-up or when none of that name is loaded.</summary>
    public static Assembly? curGameAssembly => EngineRuntime.Services.Get<Module>().Found;

    /// <summary>The game's module after the set-up (which reads the framework settings); null when there is none.</summary>
    public static Assembly? GameModule
    {
        get
        {
            return EnsureSetUp();
        }
    }

    /// <summary>An instance of <paramref name="type"/> from the constructor matching <paramref name="args"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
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
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static Type? GetType(string type)
    {
        return EnsureSetUp()?.GetType(type);
    }

    /// <summary>An instance of the game-module class of that name.</summary>
    public static object CreateInstance(string type, params object?[] args) =>
        CreateInstance(GetType(type) ?? throw new InvalidOperationException($"The game module has no class \"{type}\"."), args);

    private static Assembly? EnsureSetUp()
    {
        Module module = EngineRuntime.Services.Get<Module>();
        lock (module)
        {
            if (module.SetUp)
            {
                return module.Found;
            }

            FrameworkRuntimeConfig config = ConfigBase.Load<FrameworkRuntimeConfig>()
                ?? throw new InvalidOperationException("The framework settings asset \"Config/FrameworkRuntimeConfig\" is missing from the built-in resources.");
            module.Found = FindModule(config.GameDllName);
            module.SetUp = true;
            return module.Found;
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

    // The set-up of one engine runtime: the content it reads may name another module.
    private sealed class Module
    {
        public bool SetUp;

        public Assembly? Found;
    }
}
