using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Rendering;
using GamePlay.Game.State;

namespace GamePlay.Game.Ball;

/// <summary>
/// How a ball of each level looks: a sphere whose colour and size follow the level, a glowing
/// disc under it that widens with the level, and one small pip per level above the first, set
/// in a ring around the ball, so that levels are told apart by more than colour. The skin assets
/// are generated from this, and a level without its own skin asset is given this look at run time.
/// </summary>
public static class BallLook
{
    /// <summary>The highest level with a colour of its own; higher levels repeat the palette, brighter.</summary>
    public const int PaletteSize = 12;

    private static readonly Color[] Palette =
    [
        Color.FromBytes(0xF2, 0xF5, 0xFF), // 1 white
        GamePalette.Cyan, // 2
        GamePalette.Green, // 3
        GamePalette.Gold, // 4
        GamePalette.Orange, // 5
        GamePalette.Red, // 6
        Color.FromBytes(0xFF, 0x5A, 0xC8), // 7 pink
        Color.FromBytes(0xB0, 0x6B, 0xFF), // 8 violet
        Color.FromBytes(0x5A, 0x7B, 0xFF), // 9 blue
        Color.FromBytes(0x9B, 0xFF, 0xE8), // 10 mint
        Color.FromBytes(0xFF, 0xF0, 0x8A), // 11 pale gold
        Color.FromBytes(0xFF, 0xFF, 0xFF), // 12 bright white
    ];

    /// <summary>The body colour of a ball of <paramref name="level"/> (levels below 1 look like level 1).</summary>
    public static Color ColorOf(int level) => Palette[(Math.Max(level, 1) - 1) % PaletteSize];

    /// <summary>The light the body gives off: stronger with the level.</summary>
    public static Color GlowOf(int level)
    {
        float strength = Math.Min(0.08f + (0.03f * (Math.Max(level, 1) - 1)), 0.5f);
        return Scaled(ColorOf(level), strength);
    }

    /// <summary>The body's diameter in world units: 1.0 at level 1, growing by 0.07 a level up to 1.8.</summary>
    public static float DiameterOf(int level) => Math.Min(1f + (0.07f * (Math.Max(level, 1) - 1)), 1.8f);

    /// <summary>How many pips ring the ball: one per level above the first, at most eleven.</summary>
    public static int PipsOf(int level) => Math.Clamp(level - 1, 0, 11);

    /// <summary>The local positions of the pips, evenly round the ball at its equator.</summary>
    public static IReadOnlyList<Vector3> PipPositions(int level)
    {
        int count = PipsOf(level);
        float radius = (DiameterOf(level) * 0.5f) + 0.18f;
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float angle = i * MathF.Tau / count;
            positions[i] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
        }

        return positions;
    }

    /// <summary>The diameter of a pip.</summary>
    public const float PipDiameter = 0.16f;

    /// <summary>The colour of the glowing disc under the ball: the body colour, see-through.</summary>
    public static Color DiscColorOf(int level) => ColorOf(level).WithAlpha(0.35f);

    /// <summary>The light the disc gives off.</summary>
    public static Color DiscGlowOf(int level) => Scaled(ColorOf(level), 0.3f);

    /// <summary>The light a pip gives off (its body is white).</summary>
    public static Color PipGlowOf(int level) => Scaled(ColorOf(level), 0.5f);

    /// <summary>The diameter of the glowing disc under the ball.</summary>
    public static float DiscDiameterOf(int level) => (DiameterOf(level) * 1.25f) + (0.05f * PipsOf(level));

    private static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k);
}
