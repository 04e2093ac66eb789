/*
 * Checks how obstacles report their hit points: on their labels, in the level's remaining total
 * and in the victory when the last one falls. Setting Hp.Value is enough to trigger all of it,
 * since the label and game.Context.CurLevelLastHp are already up to date on the next line and a
 * fallen block has left game.Context.Obstacles. Tests call Enter and then Step, because blocks
 * start only on the following frame. Victories are read from game.Windows.Settles.
 */
using System;
using System.Linq;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Obstacle;

public sealed class ObstacleTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1500, "1.5k")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(2500000, "2.5m")]
    public void Label_OfHandPlacedPiece_ShowsTheShortMoneyText(int hp, string expected)
    {
        game.User.GameLevel.Value = 3;
        game.Enter();
        game.Step();
        // The cast relies on level 3 being built from hand-placed pieces.
        var piece = (CustomObstacle)game.Context.Obstacles[0];

        piece.Hp.Value = hp;

        Assert.Equal(expected, piece.LabelText);
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(3, 12)]
    [InlineData(4, 13)]
    public void RemainingHitPoints_OverRandomHitsFallsHealsAndANewLevel_AreTheSumOverTheListAtEachChange(int level, int seed)
    {
        game.User.GameLevel.Value = level;
        GameCtrl ctrl = game.Enter();
        game.Step();
        // A fixed seed makes each run repeat the same changes, so the change number in a failure
        // message can be reproduced.
        var random = new Random(seed);
        var everyObstacle = game.Context.Obstacles.ToList();
        for (int change = 0; change < 400; change++)
        {
            if (change == 250)
            {
                // A new level: the list is emptied and filled again, the new blocks start next frame.
                ctrl.LevelInit(level + 1, true);
                game.Step();
                everyObstacle = [.. game.Context.Obstacles];
                Assert.Equal((float)game.Context.Obstacles.Sum(o => (long)o.Hp.Value), game.Context.CurLevelLastHp.Value);
            }

            // Mostly a listed block is hit; now and then one is healed, or one that fell this
            // frame is hit again.
            BaseObstacle target = everyObstacle[random.Next(everyObstacle.Count)];
            // Has to be read before the hit, because setting Hp can take the block off the list.
            bool listed = game.Context.Obstacles.Contains(target);
            int roll = random.Next(10);
            int hp = roll == 0 ? target.Hp.Value + random.Next(1, 400) : target.Hp.Value - random.Next(1, 60);
            target.Hp.Value = hp;

            // The sum is taken as the block reports its change, before one that fell leaves the list.
            long expected = game.Context.Obstacles.Sum(o => (long)o.Hp.Value);
            // A block that falls to -3 while the others hold 40 makes the total 37 at that moment.
            // The next change of any block is summed without it.
            if (listed && !game.Context.Obstacles.Contains(target))
            {
                expected += target.Hp.Value;
            }

            Assert.True((float)expected == game.Context.CurLevelLastHp.Value, $"change {change}: {expected} against {game.Context.CurLevelLastHp.Value}");
        }
    }

    [Fact]
    public void Label_WhenTheLevelStarts_ShowsTheShareOfTheLevelsHitPoints()
    {
        game.User.GameLevel.Value = 3;
        game.Enter();
        game.Step();

        // Integer division drops any remainder. The plain digits match only while the share is
        // small enough for the label not to shorten it, as it does with 1500.
        int share = LevelHp.Total(3) / game.Context.Obstacles.Count;
        Assert.All(game.Context.Obstacles, o => Assert.Equal(share.ToString(System.Globalization.CultureInfo.InvariantCulture), ((CustomObstacle)o).LabelText));
    }

    [Fact]
    public void LastObstacleFalls_StopsTheCountdownAndAsksForExactlyOneVictory()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseObstacle last = game.NearestObstacle();
        // ToList takes a copy because setting Hp to 0 removes the block from the list being
        // walked.
        foreach (BaseObstacle other in game.Context.Obstacles.Where(o => o != last).ToList())
        {
            other.Hp.Value = 0;
        }

        Assert.Empty(game.Windows.Settles);
        last.Hp.Value = 1;
        BaseBall first = ctrl.Balls[0], second = ctrl.Balls[1];
        // Both balls are aimed while the block still stands. Each hit takes 2, so its hit points
        // go from 1 to -1 and then to -3.
        GameSandbox.Aim(first, last);
        GameSandbox.Aim(second, last);

        // Two balls hit it in one frame: the one that fells it wins, the second hit wins nothing more.
        first.UpdateRaycast();
        Assert.Equal(-1f, game.Context.CurLevelLastHp.Value);
        second.UpdateRaycast();

        Assert.Equal(-3, last.Hp.Value);
        Assert.Empty(game.Context.Obstacles);
        Assert.Equal([true], game.Windows.Settles);
        float timeLeft = game.Context.TimeDown.Value;
        // Runs past the whole countdown: a clock still going would change TimeDown or add a second
        // result to Settles.
        game.Advance(ctrl.CurrentModel!.LevelCD + 2);
        Assert.Equal(timeLeft, game.Context.TimeDown.Value);
        Assert.Equal([true], game.Windows.Settles);
    }
}
