using System;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Threading;

namespace Carom.Framework.Services.Prefs;

/// <summary>
/// Where <see cref="JsonTypeEncoder"/> learns how to read and write a type: a chain of resolvers
/// generated at build time (each a <c>JsonSerializerContext</c> listing its types with
/// <c>JsonSerializable</c>), so that no JSON is read or written by reflection and every build, a
/// natively compiled one included, gives the same text. The application adds its own contexts (the
/// types it persists) with <see cref="Add"/> before its first load; they are asked in the order
/// they were added, then the framework's own (the primitive types, version numbers, and lists and
/// arrays of integers). A value of a type no resolver knows fails with an error that names the
/// type. Type information does not change while the process lives, so the chain is the process's
/// and not one engine runtime's; safe to use from any thread.
/// </summary>
public static class JsonTypeResolvers
{
    private static readonly object Gate = new();
    private static IJsonTypeInfoResolver[] added = [];
    private static JsonSerializerOptions options = Build(added);

    /// <summary>
    /// Adds <paramref name="resolver"/> to the chain, after those added before it and before the
    /// framework's own; a resolver already in the chain is not added twice.
    /// </summary>
    public static void Add(IJsonTypeInfoResolver resolver)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        lock (Gate)
        {
            if (Array.IndexOf(added, resolver) >= 0)
            {
                return;
            }

            IJsonTypeInfoResolver[] next = [.. added, resolver];

            // Options are frozen once used, so a longer chain needs new ones; those in use stay valid.
            Volatile.Write(ref options, Build(next));
            added = next;
        }
    }

    /// <summary>
    /// How to read and write <paramref name="type"/> with the default JSON options; a
    /// <see cref="NotSupportedException"/> naming the type when no resolver of the chain knows it.
    /// </summary>
    public static JsonTypeInfo Get(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (Volatile.Read(ref options).TryGetTypeInfo(type, out JsonTypeInfo? info))
        {
            return info;
        }

        throw new NotSupportedException(
            "No JSON type information is registered for the type \"" + type.FullName + "\": list it with a JsonSerializable attribute on a "
            + "JsonSerializerContext of the application and add that context with " + nameof(JsonTypeResolvers) + "." + nameof(Add) + " before it is loaded or saved.");
    }

    // The options the encoder always used (the serializer's defaults), with the chain as their only source of type information.
    private static JsonSerializerOptions Build(IJsonTypeInfoResolver[] application) =>
        new() { TypeInfoResolver = JsonTypeInfoResolver.Combine([.. application, PreferencesJsonContext.Default]) };
}
