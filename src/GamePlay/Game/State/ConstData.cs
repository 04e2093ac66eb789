namespace GamePlay.Game.State;

/// <summary>
/// The play field's bounds on the horizontal plane, in world units. A ball found outside them is
/// put back into the field; a position exactly on a bound is inside.
/// </summary>
public static class ConstData
{
    /// <summary>The left bound.</summary>
    public const float XMin = -13f;

    /// <summary>The right bound.</summary>
    public const float XMax = 13f;

    /// <summary>The near (spawn) end.</summary>
    public const float ZMin = -30f;

    /// <summary>The far end.</summary>
    public const float ZMax = 30f;

    /// <summary>Whether (<paramref name="x"/>, <paramref name="z"/>) lies within the bounds, the bounds included.</summary>
    public static bool IsInside(float x, float z) => x >= XMin && x <= XMax && z >= ZMin && z <= ZMax;
}
