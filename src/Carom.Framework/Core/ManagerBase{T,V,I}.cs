using System.Diagnostics.CodeAnalysis;
using System;
using System.Collections.Generic;
using System.Reflection;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Core;

/// <summary>
/// A manager of classes marked with the attribute kind <typeparamref name="V"/>, keyed by the
/// attribute property its <see cref="ManagerAttribute.IndexName"/> names. One instance per
/// engine runtime (<see cref="Ins"/>): a new runtime is a fresh start of the program, whose
/// start-up makes and fills the managers anew. Created and used on the main thread.
/// </summary>
public abstract class ManagerBase<T, V, I> : IManager
    where T : ManagerBase<T, V, I>, new()
    where V : ManagerAttribute
    where I : notnull
{
    private const BindingFlags _flags = BindingFlags.Public | BindingFlags.Instance;

    private PropertyInfo? _indexProperty;

    /// <summary>The running game's manager; created on first read.</summary>
    public static T Ins => Carom.Engine.Loop.EngineRuntime.Services.Get<T>();

    /// <summary>The registry: key to class, enumerated in the order each key was first inserted.</summary>
    public OrderedDictionary<I, ClassData> ClassDataMap { get; } = new();

    public virtual void Init()
    {
    }

    public virtual void Start()
    {
    }

    /// <summary>
    /// Registers <paramref name="type"/> when it declares (not inherits) an attribute of kind
    /// <typeparamref name="V"/>; a later class under the same key replaces the entry in place.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2090", Justification = "Only classes of the program's own modules reach this, and the published executable keeps every class and member of those modules.")]
    public virtual void CheckType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        object[] found = type.GetCustomAttributes(typeof(V), inherit: false);
        if (found.Length == 0)
        {
            return;
        }

        var attribute = (V)found[0];
        _indexProperty ??= typeof(V).GetProperty(attribute.IndexName, _flags)
            ?? throw new InvalidOperationException($"{typeof(V).Name} has no public property \"{attribute.IndexName}\" to key its registry by.");
        var key = (I)_indexProperty.GetValue(attribute)!;
        ClassDataMap[key] = new ClassData(attribute, type);
    }

    /// <summary>The entry under <paramref name="tag"/>, or null.</summary>
    public ClassData? GetClassData(I tag) => ClassDataMap.TryGetValue(tag, out ClassData? data) ? data : null;

    /// <summary>The first entry, in registration order, whose class is exactly <paramref name="type"/>, or null.</summary>
    public ClassData? GetClassData(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (KeyValuePair<I, ClassData> entry in ClassDataMap)
        {
            if (entry.Value.Type == type)
            {
                return entry.Value;
            }
        }

        return null;
    }

    public ClassData? GetClassData<TN>() => GetClassData(typeof(TN));

    /// <summary>Every entry in registration order.</summary>
    public List<ClassData> GetAllClassDatas() => [.. ClassDataMap.Values];

    /// <summary>
    /// An instance of the class registered under <paramref name="tag"/>, made by the constructor
    /// matching <paramref name="args"/>; null when the instance is no <typeparamref name="TIns"/>,
    /// or, with the error "没有找到:" tag " -" logged, when no class is registered there.
    /// </summary>
    protected TIns? CreateInstance<TIns>(I tag, params object?[] args)
        where TIns : class
    {
        ClassData? data = GetClassData(tag);
        if (data is null)
        {
            Log.Error("没有找到:", tag, " -");
            return null;
        }

        return ReflectionHelper.CreateInstance(data.Type, args) as TIns;
    }
}
