using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Reflection;

namespace Carom.Framework.Core;

/// <summary>
/// The class walk of start-up: sorts candidate classes into managers, after-hooks, before-hooks
/// and attributed classes, runs the before-hooks, offers every attributed class to every manager,
/// initialises then starts the managers and runs the after-hooks. Any failure propagates and ends
/// start-up at that step.
/// </summary>
public static class StartupWalk
{
    private const BindingFlags HookFlags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // The framework's own managers depend on each other in this order (windows need the domains
    // and tables in place). The order classes come out of a module follows how its source files
    // were listed to the compiler, which is no contract, so it is fixed here; every other manager
    // keeps its place in the walk, before these.
    private static readonly Type[] FrameworkManagerOrder = [typeof(ConfigManager), typeof(DomainManager), typeof(UI.Core.UIManager)];

    /// <summary>
    /// The candidates: every class of the game module in declaration order, then every class of
    /// the framework module; a class met twice keeps its first place.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public static List<Type> CandidateTypes(Assembly? gameModule, Assembly frameworkModule)
    {
        ArgumentNullException.ThrowIfNull(frameworkModule);
        var seen = new HashSet<Type>();
        var candidates = new List<Type>();
        foreach (Assembly? module in new[] { gameModule, frameworkModule })
        {
            if (module is null)
            {
                continue;
            }

            foreach (Type type in module.GetTypes())
            {
                if (type.IsClass && seen.Add(type))
                {
                    candidates.Add(type);
                }
            }
        }

        return candidates;
    }

    /// <summary>Runs the walk over <paramref name="candidates"/> and returns what it found, in order.</summary>
    public static StartupWalkResult Run(IEnumerable<Type> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        var result = new StartupWalkResult();
        foreach (Type type in candidates)
        {
            if (ManagerInstance(type) is { } manager)
            {
                result.Managers.Add(manager);
            }
            else if (type.IsDefined(typeof(GameStartAfterManagerAttribute), inherit: true))
            {
                result.AfterHooks.Add(type);
            }
            else if (type.IsDefined(typeof(GameStartBeforeManagerAttribute), inherit: true))
            {
                result.BeforeHooks.Add(type);
            }
            else if (type.GetCustomAttributes(inherit: false).Length > 0 && !IsCompilerMade(type))
            {
                result.Attributed.Add(type);
            }
        }

        OrderFrameworkManagers(result.Managers);
        foreach (Type hook in result.BeforeHooks)
        {
            HookBody(hook, typeof(GameStartBeforeManagerAttribute)).Invoke(null, null);
        }

        foreach (Type type in result.Attributed)
        {
            foreach (IManager manager in result.Managers)
            {
                manager.CheckType(type);
            }
        }

        foreach (IManager manager in result.Managers)
        {
            manager.Init();
        }

        foreach (IManager manager in result.Managers)
        {
            manager.Start();
        }

        foreach (Type hook in result.AfterHooks)
        {
            HookBody(hook, typeof(GameStartAfterManagerAttribute)).Invoke(null, null);
        }

        return result;
    }

    /// <summary>Moves the framework's managers behind the others, in their fixed order; the others keep their order.</summary>
    private static void OrderFrameworkManagers(List<IManager> managers)
    {
        var others = new List<IManager>(managers.Count);
        var framework = new IManager?[FrameworkManagerOrder.Length];
        foreach (IManager manager in managers)
        {
            int at = Array.IndexOf(FrameworkManagerOrder, manager.GetType());
            if (at < 0)
            {
                others.Add(manager);
            }
            else
            {
                framework[at] = manager;
            }
        }

        managers.Clear();
        managers.AddRange(others);
        foreach (IManager? manager in framework)
        {
            if (manager is not null)
            {
                managers.Add(manager);
            }
        }
    }

    /// <summary>The manager of a class whose direct base is a <see cref="ManagerBase{T,V,I}"/> instantiation (created by reading its Ins), or null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static IManager? ManagerInstance(Type type)
    {
        Type? baseType = type.BaseType;
        if (baseType is null || !baseType.IsGenericType || baseType.GetGenericTypeDefinition() != typeof(ManagerBase<,,>) || type.IsAbstract || type.ContainsGenericParameters)
        {
            return null;
        }

        PropertyInfo ins = baseType.GetProperty("Ins", BindingFlags.Public | BindingFlags.Static)!;
        return (IManager)ins.GetValue(null)!;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    private static MethodInfo HookBody(Type hook, Type marker)
    {
        foreach (MethodInfo method in hook.GetMethods(HookFlags))
        {
            if (method.IsDefined(marker, inherit: false))
            {
                return method;
            }
        }

        throw new InvalidOperationException($"The start hook {hook.Name} has no static method marked {marker.Name}.");
    }

    // Attributes the compiler puts on its own classes (closures, iterators) are not the program's.
    private static bool IsCompilerMade(Type type) => type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false);
}
