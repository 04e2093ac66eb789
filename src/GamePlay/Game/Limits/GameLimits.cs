using System;

namespace GamePlay.Game.Limits;

/// <summary>
/// The ranges the game's values stay in, and the clamps that hold them there. They are applied
/// where values enter the game from outside or grow without a price (a loaded save, a console
/// command, the advance to the next level), never per hit.
/// </summary>
public static class GameLimits
{
    /// <summary>The last level: every positive 32-bit level can be built; the advance stops here rather than wrap to a negative level.</summary>
    public const int MaxLevel = int.MaxValue;

    /// <summary>
    /// The highest ball level: the last one whose attack, 2 × 3^(level − 1) in 32-bit float, is a
    /// finite number. Above it a ball's attack would be infinite.
    /// </summary>
    public const int MaxBallLevel = 81;

    /// <summary>
    /// The most money held: 10^18 coins ("1.0e" in the short text). Money is a 64-bit count of
    /// coins, so every hit is counted coin by coin up to here, and any earning or reward added to
    /// it stays far from the 64-bit limit.
    /// </summary>
    public const long MaxMoney = 1_000_000_000_000_000_000L;

    /// <summary>
    /// The largest purchase count: 2^24, where a 32-bit float stops counting by one (2^24 + 1
    /// equals 2^24), so a counter above it could never move again.
    /// </summary>
    public const float MaxCounter = 16777216f;

    /// <summary>The level after <paramref name="level"/>, held at <see cref="MaxLevel"/> (and at least 1).</summary>
    public static int NextLevel(int level) => level >= MaxLevel ? MaxLevel : Math.Max(1, level + 1);

    /// <summary><paramref name="level"/> within 1 to <see cref="MaxLevel"/>.</summary>
    public static int ClampLevel(int level) => Math.Max(1, level);

    /// <summary><paramref name="level"/> within 1 to <see cref="MaxBallLevel"/>.</summary>
    public static int ClampBallLevel(int level) => Math.Clamp(level, 1, MaxBallLevel);

    /// <summary>Money within 0 to <see cref="MaxMoney"/>: NaN and amounts below zero are 0, infinity and amounts above the top are the top.</summary>
    public static long ClampMoney(long money) => Math.Clamp(money, 0L, MaxMoney);

    /// <summary>The whole coins of an amount held as a float: NaN and amounts below zero are 0, infinity and amounts above the top are the top, fractions are dropped.</summary>
    public static long ClampMoney(double money) =>
        double.IsNaN(money) || money <= 0d ? 0L : money >= MaxMoney ? MaxMoney : (long)money;

    /// <summary>
    /// <paramref name="money"/> after earning <paramref name="income"/> coins, held within 0 to
    /// <see cref="MaxMoney"/>. O(1), for every hit.
    /// </summary>
    public static long Earn(long money, int income)
    {
        long sum = money + income;
        return sum < MaxMoney ? (sum > 0L ? sum : 0L) : MaxMoney;
    }

    /// <summary>A purchase count: a whole number within 0 to <see cref="MaxCounter"/> (NaN is 0, fractions are dropped).</summary>
    public static float ClampCounter(float count) => float.IsNaN(count) || count <= 0f ? 0f : MathF.Min(MathF.Floor(count), MaxCounter);

    /// <summary>
    /// The most balls a field holds: every ball is stepped twice a frame, and the frame budget is
    /// measured for 2,000 moving balls (the world demo); 10,000 leaves room for long play while a
    /// save cannot ask for an unplayable field.
    /// </summary>
    public const int MaxBalls = 10000;

}
