using System;

namespace GamePlay.Game.Ball;

/// <summary>
/// What a ball of a given level is worth on every obstacle hit. The attack triples with each
/// level; money and damage add the upgrade counts to it and are whole numbers, held at the largest
/// 32-bit value rather than wrapping round for the very high levels.
/// </summary>
public static class BallRules
{
    /// <summary>The base attack of a ball of <paramref name="level"/>: 2 × 3^(level − 1), in 32-bit float (2, 6, 18, 54 ...).</summary>
    public static float Attack(int level) => 2f * MathF.Pow(3f, level - 1);

    /// <summary>The money one hit earns: trunc(<paramref name="attack"/> + <paramref name="moneyUpgrades"/>).</summary>
    public static int Income(float attack, float moneyUpgrades) => TruncateClamped(attack + moneyUpgrades);

    /// <summary>The hit points one hit takes: trunc(<paramref name="attack"/> + <paramref name="damageUpgrades"/>).</summary>
    public static int Damage(float attack, float damageUpgrades) => TruncateClamped(attack + damageUpgrades);

    /// <summary>
    /// <paramref name="value"/> truncated towards zero, held within the 32-bit range (NaN is 0), so
    /// that a value past the range never turns into a number of the other sign.
    /// </summary>
    public static int TruncateClamped(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        // int.MaxValue is not a float: 2^31 is the first float past the range.
        if (value >= 2147483648f)
        {
            return int.MaxValue;
        }

        if (value <= -2147483648f)
        {
            return int.MinValue;
        }

        return (int)MathF.Truncate(value);
    }
}
