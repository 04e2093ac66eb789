/*
 * Checks the ways GameCtrl merges balls: GenMerge joins a pair into one ball a level higher, and
 * OneGenMerge also joins threes. EnterWith saves the wanted ball levels before entering, so the
 * controller starts with exactly those balls. After a merge the live balls, the context's list and
 * the saved levels have to agree.
 */
using System;
using System.Linq;
using GamePlay.Game.Controller;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Controller;

public sealed class MergeTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The player level caps which balls may merge: at 5 the cap is 1, so the pair of twos is
    /// passed over and the two ones become a 2 at the end of the list. At 15 the cap is 2, so the
    /// twos go before the ones, while a pair of threes stays.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 2, 2, 1 }, new[] { 2, 2, 1 }, false)]
    [InlineData(5, new[] { 1, 2, 1, 2 }, new[] { 2, 2, 2 }, true)]
    [InlineData(15, new[] { 1, 1, 2, 2 }, new[] { 1, 1, 3 }, true)]
    [InlineData(15, new[] { 3, 3, 1 }, new[] { 3, 3, 1 }, false)]
    [InlineData(61, new[] { 1, 1, 5, 5, 5 }, new[] { 1, 1, 5, 6 }, true)]
    public void GenMerge_AtPlayerLevel_MergesTheHighestPairUnderTheCap(int gameLevel, int[] before, int[] after, bool merged)
    {
        GameCtrl ctrl = EnterWith(gameLevel, before);
        float money = game.User.GameMoney.Value;

        ctrl.GenMerge(300f, false);

        Assert.Equal(after, ctrl.Balls.Select(b => b.BallLevel));
        Assert.Equal(after, game.User.LevelBall);
        Assert.Equal(ctrl.Balls, game.Context.Balls);
        Assert.Equal(merged, ctrl.IsCanMerge);
        Assert.Equal(merged ? money - 300f : money, game.User.GameMoney.Value);
        Assert.Equal(merged ? 1f : 0f, game.User.MergeTimes.Value);
        Assert.Equal(merged ? 2 : 0, ctrl.CurrThreeBalls.Count);
    }

    [Fact]
    public void GenMerge_Rewarded_CountsTheMergeAndKeepsTheMoney()
    {
        GameCtrl ctrl = EnterWith(1, [1, 1]);
        float money = game.User.GameMoney.Value;

        ctrl.GenMerge(300f, true);

        Assert.Equal([2], ctrl.Balls.Select(b => b.BallLevel));
        Assert.Equal(money, game.User.GameMoney.Value);
        Assert.Equal(1f, game.User.MergeTimes.Value);
    }

    [Fact]
    public void GenMerge_TakesTheTwoOldestBallsOfTheLevel()
    {
        GameCtrl ctrl = EnterWith(1, [1, 2, 1, 1]);
        // ToList fixes the two balls now; a lazy query would run again after the merge and pick
        // from the changed list.
        var oldest = ctrl.Balls.Where(b => b.BallLevel == 1).Take(2).ToList();
        var youngest = ctrl.Balls[3];

        ctrl.GenMerge(300f, false);

        Assert.Equal(oldest, ctrl.CurrThreeBalls);
        Assert.Contains(youngest, ctrl.Balls);
        // Destruction is checked after a further frame has run.
        game.Step();
        Assert.All(oldest, b => Assert.True(b.IsDestroyed));
    }

    /// <summary>
    /// No cap applies at level 80, yet a pair of twos or threes does not count here, unlike in
    /// GenMerge.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 2 }, false)]
    [InlineData(new[] { 1, 1, 2, 2 }, true)]
    [InlineData(new[] { 3, 3 }, false)]
    [InlineData(new[] { 2, 1, 1 }, true)]
    public void CheckCanMerge_Balls_ShowsExactlyWhileTwoLevelOneBallsExist(int[] levels, bool expected)
    {
        GameCtrl ctrl = EnterWith(80, levels);

        Assert.Equal(expected, ctrl.CheckCanMerge());
    }

    /// <summary>
    /// Three of the five twos become a 3 at no cost and without counting in MergeTimes. The
    /// remaining pair costs 100: with 50 it stays, with 1000 it becomes a second 3 and leaves 900.
    /// </summary>
    [Theory]
    [InlineData(50L, new[] { 3, 2, 2 }, 0f)]
    [InlineData(1000L, new[] { 3, 3 }, 1f)]
    public void OneGenMerge_FiveLevelTwoBalls_MakesALevelThreeAndPairMergesWhenTheMoneyPays(long money, int[] after, float merges)
    {
        GameCtrl ctrl = EnterWith(80, [2, 2, 2, 2, 2]);
        game.User.GameMoney.Value = money;

        ctrl.OneGenMerge();

        Assert.True(ctrl.IsStopMerge);
        Assert.Equal(after, ctrl.Balls.Select(b => b.BallLevel).ToArray());
        Assert.Equal(merges, game.User.MergeTimes.Value);
        Assert.Equal(merges > 0f ? money - 100f : money, game.User.GameMoney.Value, 2);
    }

    private GameCtrl EnterWith(int gameLevel, int[] ballLevels)
    {
        game.User.GameLevel.Value = gameLevel;
        // With the flag still set, Enter would take this for a first run, so it is cleared before
        // entering.
        game.User.IsFirseOpen.Value = false;
        foreach (int level in ballLevels)
        {
            game.User.LevelBall.Add(level);
        }

        return game.Enter();
    }
}
