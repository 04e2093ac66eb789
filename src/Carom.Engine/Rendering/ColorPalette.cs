using System;
using System.Collections.Generic;

namespace Carom.Engine.Rendering;

/// <summary>
/// The named colours rich text understands (<c>&lt;color=green&gt;</c>) and engine-drawn overlays
/// may use. The engine names plain colours; a game defines its own look over them at start-up
/// (its "green", "red", ...), so that every text and overlay uses the game's palette. Names are
/// compared exactly. Each runtime has its own palette, starting from the engine's names. Main thread only.
/// </summary>
public static class ColorPalette
{
    private static Dictionary<string, Color> Colors => Loop.World.Current.Palette;

    /// <summary>The colour with that name.</summary>
    public static bool TryGet(string name, out Color color) => Colors.TryGetValue(name, out color);

    /// <summary>The colour with that name, or <paramref name="fallback"/> when none has it.</summary>
    public static Color Get(string name, Color fallback) => Colors.TryGetValue(name, out Color color) ? color : fallback;

    /// <summary>Names a colour, replacing what the name meant before.</summary>
    public static void Define(string name, Color color)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Colors[name] = color;
    }

    /// <summary>A new runtime's palette: the engine's plain colours.</summary>
    internal static Dictionary<string, Color> CreateDefaults() => new(StringComparer.Ordinal)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["red"] = Color.Red,
        ["green"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1f, 1f, 0f),
        ["gold"] = new Color(1f, 0.84f, 0f),
        ["cyan"] = new Color(0f, 1f, 1f),
    };
}
