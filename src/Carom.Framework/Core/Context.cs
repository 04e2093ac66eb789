using System;
using System.Collections.Generic;

namespace Carom.Framework.Core;

/// <summary>
/// A bag of shared state reached by name instead of by reference. Statically, the running game's
/// registry of contexts keyed by the short class name of each (a new engine runtime starts with
/// an empty one and a new application context); on each instance, named attributes
/// that look-ups may let fall through to a parent context. Main thread only: nothing is locked.
/// </summary>
public class Context
{
    private readonly Context? _contextBase;
    private readonly Dictionary<string, object?> _attributes = [];

    /// <summary>A context without a parent: look-ups never fall through.</summary>
    public Context()
        : this(null)
    {
    }

    /// <summary>A context whose cascading look-ups fall through to <paramref name="contextBase"/>.</summary>
    public Context(Context? contextBase)
    {
        _contextBase = contextBase;
    }

    /// <summary>The running game's application context.</summary>
    public static ApplicationContext GetApplicationContext() => Registry.Current.Application;

    /// <summary>Replaces the running game's application context.</summary>
    public static void SetApplicationContext(ApplicationContext applicationContext)
    {
        ArgumentNullException.ThrowIfNull(applicationContext);
        Registry.Current.Application = applicationContext;
    }

    /// <summary>
    /// Registers <paramref name="value"/> under <paramref name="key"/>. A key already present throws
    /// <see cref="ArgumentException"/> and the earlier context stays registered.
    /// </summary>
    public static void AddContext(string key, Context value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Registry.Current.Contexts.Add(key, value);
    }

    /// <summary>
    /// Registers <paramref name="value"/> under the short name of its run-time class, not of
    /// <typeparamref name="T"/>: a derived context is found by the derived class's name.
    /// </summary>
    public static void AddContext<T>(T value)
        where T : Context
    {
        ArgumentNullException.ThrowIfNull(value);
        AddContext(value.GetType().Name, value);
    }

    /// <summary>The context under <paramref name="key"/>, or null when none is.</summary>
    public static Context? GetContext(string key) => Registry.Current.Contexts.GetValueOrDefault(key);

    /// <summary>
    /// The context under <paramref name="key"/> as <typeparamref name="T"/>; null when none is.
    /// A context of another class throws <see cref="InvalidCastException"/>.
    /// </summary>
    public static T? GetContext<T>(string key)
        where T : Context => (T?)GetContext(key);

    /// <summary>The context registered under the short name of <typeparamref name="T"/>, or null.</summary>
    public static T? GetContext<T>()
        where T : Context => GetContext<T>(typeof(T).Name);

    /// <summary>Removes the context under <paramref name="key"/>; an absent key is ignored.</summary>
    public static void RemoveContext(string key) => Registry.Current.Contexts.Remove(key);

    /// <summary>Removes the context registered under the short name of <typeparamref name="T"/>.</summary>
    public static void RemoveContext<T>()
        where T : Context => RemoveContext(typeof(T).Name);

    /// <summary>
    /// Whether this context holds <paramref name="name"/>, or, with <paramref name="cascade"/>,
    /// any of its ancestors does.
    /// </summary>
    public virtual bool Contains(string name, bool cascade = true)
    {
        if (_attributes.ContainsKey(name))
        {
            return true;
        }

        return cascade && _contextBase is not null && _contextBase.Contains(name, cascade);
    }

    /// <summary><see cref="Contains(string, bool)"/> with the short name of <typeparamref name="T"/>.</summary>
    public virtual bool Contains<T>(bool cascade = true) => Contains(typeof(T).Name, cascade);

    /// <summary>The attribute's value, or null when neither this context nor (with cascade) an ancestor holds it.</summary>
    public virtual object? Get(string name, bool cascade = true) => Get<object>(name, cascade);

    /// <summary><see cref="Get{T}(string, bool)"/> with the short name of <typeparamref name="T"/>.</summary>
    public virtual T? Get<T>(bool cascade = true) => Get<T>(typeof(T).Name, cascade);

    /// <summary>
    /// The attribute's value as <typeparamref name="T"/>: this context's own value first, then,
    /// with <paramref name="cascade"/>, the nearest ancestor's; the default of
    /// <typeparamref name="T"/> when none holds it or the value is null. A value of another type
    /// throws <see cref="InvalidCastException"/>.
    /// </summary>
    public virtual T? Get<T>(string name, bool cascade = true)
    {
        if (_attributes.TryGetValue(name, out object? value))
        {
            return Convert<T>(value);
        }

        if (cascade && _contextBase is not null)
        {
            return _contextBase.Get<T>(name, true);
        }

        return default;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="name"/> on this context only; the parent is never written.</summary>
    public virtual void Set(string name, object? value) => _attributes[name] = value;

    /// <summary>Stores <paramref name="value"/> under the short name of the declared type <typeparamref name="T"/>.</summary>
    public virtual void Set<T>(T value) => Set(typeof(T).Name, value);

    /// <summary>Removes the attribute from this context and returns its value; null when absent.</summary>
    public virtual object? Remove(string name) => Remove<object>(name);

    /// <summary><see cref="Remove{T}(string)"/> with the short name of <typeparamref name="T"/>.</summary>
    public virtual T? Remove<T>() => Remove<T>(typeof(T).Name);

    /// <summary>
    /// Removes the attribute from this context only and returns its value as
    /// <typeparamref name="T"/>; the default when absent. A value of another type throws
    /// <see cref="InvalidCastException"/> and stays in place.
    /// </summary>
    public virtual T? Remove<T>(string name)
    {
        if (!_attributes.TryGetValue(name, out object? value))
        {
            return default;
        }

        // Converted before removal, so a failed typed removal leaves the context unchanged.
        T? result = Convert<T>(value);
        _attributes.Remove(name);
        return result;
    }

    // A stored null reads as the default of T (also for value types); any other value must be a T.
    private static T? Convert<T>(object? value) => value is null ? default : (T)value;

    // The registry of one engine runtime. Its application context is made with it, so the
    // registry is never without one.
    private sealed class Registry
    {
        public ApplicationContext Application = new();

        public readonly Dictionary<string, Context> Contexts = [];

        public static Registry Current => Carom.Engine.Loop.EngineRuntime.Services.Get<Registry>();
    }
}
