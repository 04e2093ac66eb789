/*
 * Checks the damage figure that DpsFigure works out from the saved ball levels and the damage
 * upgrades in UserManager. The levels and upgrades are written straight to the user data, with no
 * level entered, and the figure is then read through Value.
 */
using System;
using GamePlay.Game.Controller;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Controller;

public sealed class DpsFigureTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A ball of level L adds 2 * 4^(L-1) plus the upgrades, so levels 1, 2, 3 with one upgrade
    /// give 3 + 9 + 33 = 45. Level 40 would pass the int range and is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0f, 0)]
    [InlineData(new[] { 1 }, 0f, 2)]
    [InlineData(new[] { 1, 2, 3 }, 1f, 45)]
    [InlineData(new[] { 1, 1 }, 2.5f, 9)]
    [InlineData(new[] { 12 }, 0f, 8388608)]
    [InlineData(new[] { 40 }, 0f, int.MaxValue)]
    public void Value_SavedLevelsAndDamageUpgrades_SumOfTwoTimesFourToTheLevelPlusUpgrades(int[] levels, float upgrades, int expected)
    {
        UserManager user = game.User;
        user.LevelBall.ReplaceAll(levels);
        user.DamageUpgradeTimes.Value = upgrades;
        using var figure = new DpsFigure();

        Assert.Equal(expected, figure.Value(user));
    }

    [Fact]
    public void Value_AfterAChangeThatKeepsTheCount_IsWorkedOutAgain()
    {
        UserManager user = game.User;
        user.LevelBall.ReplaceAll([1, 1, 1]);
        user.DamageUpgradeTimes.Value = 0f;
        using var figure = new DpsFigure();
        Assert.Equal(6, figure.Value(user));

        // Still three balls: a result remembered by count alone would stay at 6 instead of 8 + 2 +
        // 2 = 12.
        user.LevelBall.SetItem(0, 2);
        Assert.Equal(12, figure.Value(user));

        user.LevelBall.ReplaceAll([3, 3, 3]);
        Assert.Equal(96, figure.Value(user));

        user.DamageUpgradeTimes.Value = 2f;
        Assert.Equal(102, figure.Value(user));
    }
}
