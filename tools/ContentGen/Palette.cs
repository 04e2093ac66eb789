using Carom.Engine.Rendering;

namespace ContentGen;

/// <summary>The art direction's colours.</summary>
internal static class Palette
{
    public static readonly Color Floor = Color.FromBytes(0x1E, 0x27, 0x42);
    public static readonly Color Grid = Color.FromBytes(0x27, 0x32, 0x55);
    public static readonly Color Wall = Color.FromBytes(0x38, 0xD6, 0xFF);
    public static readonly Color WallGlow = new(0.06f, 0.24f, 0.3f);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xC8, 0x3D);
    public static readonly Color Green = Color.FromBytes(0x3D, 0xDC, 0x84);
    public static readonly Color Red = Color.FromBytes(0xFF, 0x5A, 0x5F);
    public static readonly Color Violet = Color.FromBytes(0x9B, 0x7B, 0xFF);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x8A, 0x3D);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x6B, 0xC1);

    /// <summary>A lighter tint for the top bevel of a block.</summary>
    public static Color Lighter(Color c) => Color.Lerp(c, Color.White, 0.35f);

    /// <summary>A darker tint for lower layers.</summary>
    public static Color Darker(Color c, float amount) => Color.Lerp(c, Color.Black, amount);
}
