using Carom.Engine.Rendering;
using Carom.Framework.Core;

namespace GamePlay.Game.State;

/// <summary>
/// The game's colours, each written once: the windows, the balls, the generated content and the
/// demos take them from here. At start-up the game also names them for rich text and the
/// engine's overlays ("green" is the success green, "red" the failure red, ...).
/// </summary>
[GameStartBeforeManager]
public static class GamePalette
{
    /// <summary>The window background, deep navy.</summary>
    public static readonly Color Navy = Color.FromBytes(0x14, 0x1A, 0x2E);

    public static readonly Color Floor = Color.FromBytes(0x1E, 0x27, 0x42);

    public static readonly Color Grid = Color.FromBytes(0x27, 0x32, 0x55);

    /// <summary>The walls and the interface's accent.</summary>
    public static readonly Color Cyan = Color.FromBytes(0x38, 0xD6, 0xFF);

    /// <summary>The light the walls give off.</summary>
    public static readonly Color WallGlow = new(0.06f, 0.24f, 0.3f);

    /// <summary>Money.</summary>
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);

    /// <summary>Success: income, "on", continue.</summary>
    public static readonly Color Green = Color.FromBytes(0x3D, 0xDC, 0x84);

    /// <summary>Failure.</summary>
    public static readonly Color Red = Color.FromBytes(0xFF, 0x5A, 0x5F);

    public static readonly Color Blue = Color.FromBytes(0x4C, 0x8D, 0xFF);

    public static readonly Color Violet = Color.FromBytes(0x9B, 0x7B, 0xFF);

    public static readonly Color Orange = Color.FromBytes(0xFF, 0x8A, 0x3D);

    public static readonly Color Pink = Color.FromBytes(0xFF, 0x6B, 0xC1);

    /// <summary>Names the game's colours for rich text and the engine's overlays; doing it again is harmless.</summary>
    [GameStartBeforeManager]
    public static void Register()
    {
        ColorPalette.Define("red", Red);
        ColorPalette.Define("green", Green);
        ColorPalette.Define("blue", Blue);
        ColorPalette.Define("yellow", Gold);
        ColorPalette.Define("gold", Gold);
        ColorPalette.Define("cyan", Cyan);
        ColorPalette.Define("navy", Navy);
        ColorPalette.Define("floor", Floor);
    }
}
