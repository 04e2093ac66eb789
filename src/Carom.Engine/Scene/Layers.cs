using System;
using System.Collections.Generic;

namespace Carom.Engine.Scene;

/// <summary>
/// The table of named layers (0 to 31). The engine names only its own: "Default" is 0, "UI" is 5
/// (with "TransparentFX", "Ignore Raycast" and "Water" at 1, 2 and 4). A game names the layers it
/// tests against with <see cref="Define"/> at start-up, before its content is loaded, since
/// prefabs and scenes refer to layers by name. Each runtime has its own table: a new one starts
/// with the engine's names only.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int UI = 5;

    // The running engine's table; a define locks the table itself.
    private static string[] Names => Loop.World.Current.LayerNames;

    /// <summary>The layer's name, or empty text for an unnamed layer.</summary>
    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1 when none has it.</summary>
    public static int FromName(string name)
    {
        string[] names = Names;
        for (int i = 0; i < Count; i++)
        {
            if (names[i].Length > 0 && string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Names a layer. Renaming one that has another name is an error.</summary>
    public static void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        ArgumentException.ThrowIfNullOrEmpty(name);
        string[] names = Names;
        lock (names)
        {
            if (names[layer].Length > 0 && names[layer] != name)
            {
                throw new InvalidOperationException($"Layer {layer} is already named \"{names[layer]}\".");
            }

            int existing = FromName(name);
            if (existing >= 0 && existing != layer)
            {
                throw new InvalidOperationException($"Layer name \"{name}\" already names layer {existing}.");
            }

            names[layer] = name;
        }
    }

    /// <summary>A bit mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int MaskOf(params IEnumerable<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = FromName(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>A new runtime's table: the engine's own names.</summary>
    internal static string[] CreateDefaultNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[UI] = "UI";
        return names;
    }
}
