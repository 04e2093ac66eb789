using System.Collections.Generic;
using Carom.Engine.Scene;
using GamePlay.Game.Ball;
using GamePlay.Game.Economy;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Controller;

/// <summary>Merging balls of one level into balls of the next.</summary>
public sealed partial class GameCtrl
{
    private bool isStopMerge;

    /// <summary>Whether the last triple merge merged anything.</summary>
    public bool IsStopMerge => isStopMerge;

    /// <summary>
    /// The highest ball level that may be merged at player level <paramref name="gameLevel"/>:
    /// 1 up to level 10, 2 up to 20, 3 up to 40, 4 up to 60, and no cap from level 61 on.
    /// </summary>
    public static int MaxMergeLevel(int gameLevel) => gameLevel switch
    {
        <= 10 => 1,
        <= 20 => 2,
        <= 40 => 3,
        <= 60 => 4,
        _ => int.MaxValue,
    };

    /// <summary>
    /// Merges one pair: the two oldest balls of the highest level that has a pair and does not
    /// exceed the player level's cap become one ball of the next level, spawned anew. Only when a
    /// pair is found is the merge paid (<paramref name="needCoin"/>, which the caller has compared
    /// with the money, unless <paramref name="isReward"/>) and counted. The ball levels are saved
    /// either way.
    /// </summary>
    public void GenMerge(float needCoin, bool isReward)
    {
        int target = census.HighestPairLevelUpTo(MaxMergeLevel(UserManager.Ins.GameLevel.Value));
        IsCanMerge = target != 0;
        if (target != 0)
        {
            Shop.For(UserManager.Ins).ChargeMerge(needCoin, isReward);
            currThreeBalls.Clear();
            System.Numerics.Vector3 pairCentre = System.Numerics.Vector3.Zero;
            int taken = 0;
            for (int i = 0; i < balls.Count && taken < 2;)
            {
                BaseBall ball = balls[i];
                if (ball.BallLevel != target)
                {
                    i++;
                    continue;
                }

                currThreeBalls.Add(ball);
                pairCentre += ball.Transform.Position / 2f;
                RemoveBall(ball);
                taken++;
            }

            if (GenBall(target + 1) is { } made)
            {
                Effects.GrowIn.Merge(made, pairCentre);
            }

            GameSounds.Merge();
        }

        SaveData();
    }

    /// <summary>
    /// Whether the main window shows its merge button: the lowest ball level that has a pair is
    /// level 1. False when no level has a pair.
    /// </summary>
    public bool CheckCanMerge() => census.LowestPairLevel() == 1;

    /// <summary>
    /// Merges every level that has three balls or more: n balls of a level become n / 3 balls of
    /// the next level and n mod 3 balls of their own level, all spawned anew. When anything was
    /// merged, a pair merge follows if the money pays for it (100 × 1.15^merges so far).
    /// </summary>
    public void OneGenMerge()
    {
        isStopMerge = false;
        foreach ((int level, List<BaseBall> group) in GroupByLevel(balls))
        {
            int n = group.Count;
            if (n < 3)
            {
                continue;
            }

            isStopMerge = true;
            foreach (BaseBall ball in group)
            {
                RemoveBall(ball);
            }

            for (int i = 0; i < n / 3; i++)
            {
                GenBall(level + 1);
            }

            for (int i = 0; i < n % 3; i++)
            {
                GenBall(level);
            }
        }

        if (!isStopMerge)
        {
            SaveData();
            return;
        }

        GameSounds.Merge();
        float price = Prices.TripleMergeFollowUp(UserManager.Ins.MergeTimes.Value);
        if (UserManager.Ins.GameMoney.Value >= price)
        {
            GenMerge(price, false);
        }
    }

    /// <summary>The balls grouped by level, the groups in the order their first ball appears; taken from a snapshot of the list.</summary>
    private static List<(int Level, List<BaseBall> Group)> GroupByLevel(List<BaseBall> source)
    {
        var groups = new List<(int Level, List<BaseBall> Group)>();
        foreach (BaseBall ball in source)
        {
            int index = -1;
            for (int i = 0; i < groups.Count && index < 0; i++)
            {
                if (groups[i].Level == ball.BallLevel)
                {
                    index = i;
                }
            }

            if (index < 0)
            {
                groups.Add((ball.BallLevel, [ball]));
            }
            else
            {
                groups[index].Group.Add(ball);
            }
        }

        return groups;
    }

    private void RemoveBall(BaseBall ball)
    {
        if (balls.Remove(ball))
        {
            listChanges++;
            census.Remove(ball.BallLevel);
        }

        context?.Balls.Remove(ball);
        if (ball)
        {
            SceneObject.Destroy(ball.SceneObject);
        }
    }
}
