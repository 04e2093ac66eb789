using System;

namespace GamePlay.Game.Economy;

/// <summary>
/// The price of the next purchase as a function of how many were bought before (t), computed in
/// 32-bit float and truncated towards zero. Prices grow with every purchase and are whole numbers.
/// </summary>
public static class Prices
{
    /// <summary>0.15·t³ + 4·t² + 4·t + 92: 92, 100, 117 for t = 0, 1, 2 and 682 for t = 10.</summary>
    public static float Ball(float t) => Cubic(t, 0.15f, 4f, 4f, 92f);

    /// <summary>0.3·t³ + 10·t² + 10·t + 300: 300, 320, 362 for t = 0, 1, 2 and 1700 for t = 10.</summary>
    public static float Merge(float t) => Cubic(t, 0.3f, 10f, 10f, 300f);

    /// <summary>10·t³ + 15·t² + 20·t + 105: 105, 150, 285 for t = 0, 1, 2 and 11805 for t = 10.</summary>
    public static float DamageUpgrade(float t) => Cubic(t, 10f, 15f, 20f, 105f);

    /// <summary>The same curve as <see cref="DamageUpgrade"/>.</summary>
    public static float IncomeUpgrade(float t) => Cubic(t, 10f, 15f, 20f, 105f);

    /// <summary>The price of <paramref name="item"/> after <paramref name="t"/> purchases of it.</summary>
    public static float Of(ShopItem item, float t) => item switch
    {
        ShopItem.Ball => Ball(t),
        ShopItem.Merge => Merge(t),
        ShopItem.DamageUpgrade => DamageUpgrade(t),
        ShopItem.IncomeUpgrade => IncomeUpgrade(t),
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "Not a shop item."),
    };

    /// <summary>
    /// The price of the pair merge that follows a triple merge: 100 × 1.15^t in 32-bit float, not
    /// truncated (t being the merges so far).
    /// </summary>
    public static float TripleMergeFollowUp(float t) => 100f * MathF.Pow(1.15f, t);

    private static float Cubic(float t, float a, float b, float c, float d)
    {
        float square = t * t;
        return MathF.Truncate((a * square * t) + (b * square) + (c * t) + d);
    }
}
