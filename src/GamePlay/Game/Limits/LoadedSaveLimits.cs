using System.Collections.Generic;
using System.Globalization;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Player;

namespace GamePlay.Game.Limits;

/// <summary>
/// Brings a just-loaded save into the game's ranges (<see cref="GameLimits"/>): a save edited by
/// hand or damaged can hold any number. Each value out of range is set to the nearest allowed one,
/// which the player data then writes back, and one log line lists what was changed.
/// </summary>
public static class LoadedSaveLimits
{
    /// <summary>Clamps the items of <paramref name="user"/>; returns what was changed ("GameMoney NaN -> 0"), empty when all was in range.</summary>
    public static IReadOnlyList<string> Apply(UserManager user)
    {
        System.ArgumentNullException.ThrowIfNull(user);
        var changes = new List<string>();
        ClampLevel(user.GameLevel, changes);
        Clamp(user.GameMoney, "GameMoney", GameLimits.ClampMoney, changes);
        Clamp(user.DamageUpgradeTimes, "DamageUpgradeTimes", GameLimits.ClampCounter, changes);
        Clamp(user.MoneyUpgradeTimes, "MoneyUpgradeTimes", GameLimits.ClampCounter, changes);
        Clamp(user.GenBallTimes, "GenBallTimes", GameLimits.ClampCounter, changes);
        Clamp(user.MergeTimes, "MergeTimes", GameLimits.ClampCounter, changes);
        ClampBalls(user.LevelBall, GameLimits.MaxBalls, changes);
        ClampObstacles(user.LevelObstacles, changes);
        if (changes.Count > 0)
        {
            Log.Warning("The save held values out of range; they were clamped: " + string.Join("; ", changes) + ".");
        }

        return changes;
    }

    private static void ClampLevel(ObservableProperty<int> level, List<string> changes)
    {
        int clamped = GameLimits.ClampLevel(level.Value);
        if (clamped != level.Value)
        {
            changes.Add("GameLevel " + Text(level.Value) + " -> " + Text(clamped));
            level.Value = clamped;
        }
    }

    private static void Clamp(ObservableProperty<float> item, string name, System.Func<float, float> clamp, List<string> changes)
    {
        float clamped = clamp(item.Value);

        // NaN never equals itself, so it is always replaced.
        if (!clamped.Equals(item.Value))
        {
            changes.Add(name + " " + Text(item.Value) + " -> " + Text(clamped));
            item.Value = clamped;
        }
    }

    private static void Clamp(ObservableProperty<long> item, string name, System.Func<long, long> clamp, List<string> changes)
    {
        long clamped = clamp(item.Value);
        if (clamped != item.Value)
        {
            changes.Add(name + " " + Text(item.Value) + " -> " + Text(clamped));
            item.Value = clamped;
        }
    }

    private static void ClampBalls(ObservableList<int> levels, int most, List<string> changes)
    {
        int count = levels.Count;
        bool levelChanged = false;
        var kept = new List<int>(System.Math.Min(count, most));
        for (int i = 0; i < count && kept.Count < most; i++)
        {
            int clamped = GameLimits.ClampBallLevel(levels[i]);
            levelChanged |= clamped != levels[i];
            kept.Add(clamped);
        }

        if (!levelChanged && kept.Count == count)
        {
            return;
        }

        if (kept.Count < count)
        {
            changes.Add("LevelBall " + Text(count) + " balls -> the first " + Text(kept.Count));
        }

        if (levelChanged)
        {
            changes.Add("LevelBall levels held within 1 to " + Text(GameLimits.MaxBallLevel));
        }

        // One write of the whole list, not one per ball: the clamped contents go in unnoticed,
        // then one reported change makes the player data write them. The list is not empty here.
        levels.InitValueWithoutCb(kept);
        levels.SetItem(0, kept[0]);
    }

    private static void ClampObstacles(ObservableList<int> hitPoints, List<string> changes)
    {
        for (int i = 0; i < hitPoints.Count; i++)
        {
            if (hitPoints[i] < 0)
            {
                changes.Add("LevelObstacles[" + Text(i) + "] " + Text(hitPoints[i]) + " -> 0");
                hitPoints[i] = 0;
            }
        }
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
