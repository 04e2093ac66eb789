/*
 * Finds by type tests how a bind can write to a component or hear from it, and keeps no state. A
 * lookup that finds nothing returns null; ConvertBindField throws the matching exception built
 * here only when the direction it binds needs what is missing.
 */
using System;
using Carom.Engine.UI.Events;

namespace Carom.Framework.UI.Bind;

/// <summary>The component's own provider of an interface first, then its default wrapper's; the failures binds raise when there is none.</summary>
internal static class Providers
{
    /// <summary>
    /// T must match exactly, as the interface is invariant: a provider for int does not serve a
    /// bind of long.
    /// </summary>
    public static Action<T>? FieldChangeCb<T>(object component, object? wrapper) =>
        component is IFieldChangeCb<T> own ? own.GetFieldChangeCb()
        : wrapper is IFieldChangeCb<T> provided ? provided.GetFieldChangeCb()
        : null;

    public static UIEvent<T>? ComponentEvent<T>(object component, object? wrapper) =>
        component is IComponentEvent<T> own ? own.GetComponentEvent()
        : wrapper is IComponentEvent<T> provided ? provided.GetComponentEvent()
        : null;

    public static UIEvent? ComponentEvent(object component, object? wrapper) =>
        component is IComponentEvent own ? own.GetComponentEvent()
        : wrapper is IComponentEvent provided ? provided.GetComponentEvent()
        : null;

    public static InvalidOperationException NoCallback(Type value, object component) =>
        new($"Nothing shows a {value.Name} on {Describe(component)}: neither it nor its wrapper has a callback for that type.");

    /// <summary>
    /// Passing typeof(void) selects the command wording, since an event without arguments has no
    /// value type to name.
    /// </summary>
    public static InvalidOperationException NoEvent(Type value, object component) =>
        new(value == typeof(void)
            ? $"{Describe(component)} has no event without arguments to bind a command to."
            : $"{Describe(component)} has no event reporting a {value.Name}.");

    private static string Describe(object component) => component.GetType().Name + " \"" + component + "\"";
}
