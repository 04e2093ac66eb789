/*
 * Checks the pure level arithmetic: total hit points, the share of one obstacle, and the highest
 * ball level that may merge at a player level. No sandbox is needed, as the methods are static and
 * work from their arguments.
 */
using GamePlay.Game.Controller;

namespace GamePlay.Tests.Game.Controller;

public sealed class LevelHpTests
{
    [Theory]
    [InlineData(1, 665)]
    [InlineData(2, 1020)]
    [InlineData(10, 21500)]
    [InlineData(523, int.MaxValue)]
    [InlineData(1000, int.MaxValue)]
    [InlineData(100000, int.MaxValue)]
    public void Total_Level_FollowsTheCubicAndHoldsAtTheLargestValue(int level, int expected)
    {
        Assert.Equal(expected, LevelHp.Total(level));
    }

    /// <summary>
    /// A total that wrapped round on overflow would drop or turn negative; one held at int.MaxValue
    /// passes, since equal neighbours are allowed.
    /// </summary>
    [Fact]
    public void Total_RisingLevels_NeverFalls()
    {
        int previous = 0;
        for (int level = 1; level <= 2000; level++)
        {
            int total = LevelHp.Total(level);
            Assert.True(total >= previous, $"level {level}: {total} after {previous}");
            previous = total;
        }
    }

    /// <summary>
    /// 665 / 3 is 221 with 2 left over; a count of zero gives 0 instead of a division error.
    /// </summary>
    [Theory]
    [InlineData(665, 3, 221)]
    [InlineData(665, 25, 26)]
    [InlineData(665, 0, 0)]
    public void Share_OfTotal_DropsTheRemainder(int total, int count, int expected)
    {
        Assert.Equal(expected, LevelHp.Share(total, count));
    }

    /// <summary>
    /// The rows sit on both sides of each step: 10 to 11, 20 to 21, 40 to 41 and 60 to 61, after
    /// which there is no cap.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(10, 1)]
    [InlineData(11, 2)]
    [InlineData(15, 2)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    [InlineData(40, 3)]
    [InlineData(41, 4)]
    [InlineData(60, 4)]
    [InlineData(61, int.MaxValue)]
    public void MaxMergeLevel_PlayerLevel_FollowsTheCapTable(int gameLevel, int expected)
    {
        Assert.Equal(expected, GameCtrl.MaxMergeLevel(gameLevel));
    }
}
