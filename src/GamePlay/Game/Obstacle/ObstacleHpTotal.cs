using Carom.Framework.Observable;

namespace GamePlay.Game.Obstacle;

/// <summary>
/// The sum of the hit points of the obstacles in a list (the level's), kept up to date by each
/// obstacle's own change instead of summed over the whole list on every hit: counted afresh only
/// when the list has changed since, otherwise moved by the changed obstacle's difference when it
/// is one of those counted. Gives the very sum the whole list gives, for a list of distinct
/// obstacles whose every change of hit points while listed is reported here (each obstacle
/// reports its own). Main thread only.
/// </summary>
public sealed class ObstacleHpTotal
{
    private ObservableList<BaseObstacle>? counted;
    private int countedVersion;

    // Which count an obstacle's remembered hit points belong to: a new one at every recount.
    private int round;

    /// <summary>The sum as last brought up to date.</summary>
    public long Sum { get; private set; }

    /// <summary>The sum of the hit points in <paramref name="list"/>, after <paramref name="changed"/>'s hit points changed.</summary>
    public long Update(ObservableList<BaseObstacle> list, BaseObstacle changed)
    {
        if (!ReferenceEquals(list, counted) || list.Version != countedVersion)
        {
            round++;
            long sum = 0;
            for (int i = 0; i < list.Count; i++)
            {
                BaseObstacle obstacle = list[i];
                int hp = obstacle.Hp.Value;
                sum += hp;
                obstacle.CountedBy = this;
                obstacle.CountedRound = round;
                obstacle.CountedHp = hp;
            }

            Sum = sum;
            counted = list;
            countedVersion = list.Version;
            return sum;
        }

        // One that is not in the list (fallen and hit again in the same frame) changes nothing.
        if (ReferenceEquals(changed.CountedBy, this) && changed.CountedRound == round)
        {
            int hp = changed.Hp.Value;
            Sum += (long)hp - changed.CountedHp;
            changed.CountedHp = hp;
        }

        return Sum;
    }
}
