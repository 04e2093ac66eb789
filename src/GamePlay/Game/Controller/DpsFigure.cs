using System;
using System.Collections.Generic;
using Carom.Framework.Observable;
using GamePlay.Game.Ball;
using GamePlay.Game.Player;

namespace GamePlay.Game.Controller;

/// <summary>
/// The damage-per-second figure of the main window, the sum over the saved ball levels a of
/// 2·4^(a − 1) + the damage upgrades, summed in 32-bit float in list order and truncated. It is
/// worked out again only after the saved ball levels or the damage upgrades have reported a
/// change (or the player data's items were replaced), so asking for it on every refresh costs
/// nothing while only money changes. Main thread only.
/// </summary>
public sealed class DpsFigure : IDisposable
{
    // 2·4^(a − 1) for the levels met so far, worked out once each.
    private const int CachedLevels = 64;
    private readonly float[] terms = new float[CachedLevels];
    private readonly bool[] hasTerm = new bool[CachedLevels];
    private readonly Action<List<int>> onLevels;
    private readonly Action<float> onUpgrades;
    private ObservableList<int>? levels;
    private ObservableProperty<float>? upgrades;
    private UnRegister? levelsListener;
    private UnRegister? upgradesListener;
    private bool dirty = true;
    private int countedLevels;
    private int value;

    public DpsFigure()
    {
        onLevels = _ => dirty = true;
        onUpgrades = _ => dirty = true;
    }

    /// <summary>The figure for the player data <paramref name="user"/> as it is now.</summary>
    public int Value(UserManager user)
    {
        ArgumentNullException.ThrowIfNull(user);
        ObservableList<int> saved = user.LevelBall;
        ObservableProperty<float> damage = user.DamageUpgradeTimes;
        if (!ReferenceEquals(saved, levels) || !ReferenceEquals(damage, upgrades))
        {
            Follow(saved, damage);
        }

        // A list filled without telling anybody (as loading does) still shows in its length.
        if (dirty || countedLevels != saved.Count)
        {
            value = Compute(saved, damage.Value);
            countedLevels = saved.Count;
            dirty = false;
        }

        return value;
    }

    /// <summary>Stops following the player data.</summary>
    public void Dispose()
    {
        levelsListener?.Clear();
        upgradesListener?.Clear();
        levelsListener = null;
        upgradesListener = null;
        levels = null;
        upgrades = null;
        dirty = true;
    }

    private void Follow(ObservableList<int> saved, ObservableProperty<float> damage)
    {
        Dispose();
        levels = saved;
        upgrades = damage;
        levelsListener = saved.AddListenerWithoutCall(onLevels);
        upgradesListener = damage.AddListenerWithoutCall(onUpgrades);
    }

    private int Compute(ObservableList<int> saved, float damage)
    {
        float sum = 0f;
        for (int i = 0; i < saved.Count; i++)
        {
            sum += Term(saved[i]) + damage;
        }

        return BallRules.TruncateClamped(sum);
    }

    private float Term(int level)
    {
        if ((uint)level >= CachedLevels)
        {
            return 2f * MathF.Pow(4f, level - 1);
        }

        if (!hasTerm[level])
        {
            terms[level] = 2f * MathF.Pow(4f, level - 1);
            hasTerm[level] = true;
        }

        return terms[level];
    }
}
