using Carom.Engine.Rendering;
using GamePlay.Game.State;

namespace ContentGen;

/// <summary>The game's colours, from <see cref="GamePalette"/>, and the tints the generator derives from them.</summary>
internal static class Palette
{
    public static readonly Color Floor = GamePalette.Floor;
    public static readonly Color Grid = GamePalette.Grid;
    public static readonly Color Wall = GamePalette.Cyan;
    public static readonly Color WallGlow = GamePalette.WallGlow;
    public static readonly Color Gold = GamePalette.Gold;
    public static readonly Color Green = GamePalette.Green;
    public static readonly Color Red = GamePalette.Red;
    public static readonly Color Violet = GamePalette.Violet;
    public static readonly Color Orange = GamePalette.Orange;
    public static readonly Color Pink = GamePalette.Pink;

    /// <summary>A lighter tint for the top bevel of a block.</summary>
    public static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.35f);

    /// <summary>A darker tint for lower layers.</summary>
    public static Color Darker(Color c, float amount) => Color.Lerp(c, Color.Black, amount);
}
