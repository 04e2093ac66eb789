using GamePlay.Game.Ball;

namespace GamePlay.Game.Controller;

/// <summary>The hit points a level's obstacles hold together.</summary>
public static class LevelHp
{
    /// <summary>
    /// trunc(15·L³ + 50·L² + 100·L + 500) for level L, computed in 32-bit float: 665 for level 1,
    /// 1020 for level 2, 21500 for level 10. From level 523 on the value is past the 32-bit range
    /// and is held at its largest value instead of wrapping round.
    /// </summary>
    public static int Total(int level)
    {
        float l = level;
        return BallRules.TruncateClamped((15f * l * l * l) + (50f * l * l) + (100f * l) + 500f);
    }

    /// <summary>Each obstacle's share of <paramref name="total"/> among <paramref name="count"/>: the remainder is dropped.</summary>
    public static int Share(int total, int count) => count > 0 ? total / count : 0;
}
