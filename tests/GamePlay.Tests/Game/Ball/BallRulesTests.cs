/*
 * Checks the arithmetic of ball levels, damage, income and bouncing as plain function calls, with
 * no game running, and compares the generated looks of a low and a high level.
 */
using System.Numerics;
using GamePlay.Game.Ball;

namespace GamePlay.Tests.Game.Ball;

public sealed class BallRulesTests
{
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 6f)]
    [InlineData(3, 18f)]
    [InlineData(4, 54f)]
    [InlineData(5, 162f)]
    [InlineData(6, 486f)]
    public void Attack_Level_TriplesFromTwo(int level, float expected)
    {
        // Attack is 2 times 3 to the power of level - 1: level 4 gives 2 x 27 = 54.
        Assert.Equal(expected, BallRules.Attack(level));
    }

    /// <summary>
    /// Upgrades are added to the attack, and the fraction is cut off, not rounded: level 2 gives 6
    /// + 0.9 = 6.9, which counts as 6.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 0f, 2, 2)]
    [InlineData(3, 5f, 2f, 23, 20)]
    [InlineData(2, 0.9f, 0.5f, 6, 6)]
    public void DamageAndIncome_LevelAndUpgrades_AddAndTruncate(int level, float damageUpgrades, float moneyUpgrades, int damage, int income)
    {
        float attack = BallRules.Attack(level);

        Assert.Equal(damage, BallRules.Damage(attack, damageUpgrades));
        Assert.Equal(income, BallRules.Income(attack, moneyUpgrades));
    }

    [Theory]
    [InlineData(21)]
    [InlineData(40)]
    [InlineData(200)]
    public void Damage_AttackPastTheIntegerRange_HoldsAtTheLargestValue(int level)
    {
        // Level 21 gives 2 x 3^20, about 7 billion and past int.MaxValue; at level 200 the power
        // exceeds even a float's range and becomes infinity.
        float attack = BallRules.Attack(level);

        Assert.Equal(int.MaxValue, BallRules.Damage(attack, 0f));
        Assert.Equal(int.MaxValue, BallRules.Income(attack, 3f));
    }

    [Fact]
    public void TruncateClamped_NotANumber_IsZero()
    {
        Assert.Equal(0, BallRules.TruncateClamped(float.NaN));
        Assert.Equal(int.MinValue, BallRules.TruncateClamped(float.NegativeInfinity));
    }

    /// <summary>
    /// The height is dropped after reflecting and the rest is not stretched back to unit length:
    /// (0, 0, 1) off (0, 0.6, -0.8) gives (0, 0.96, -0.28), then (0, 0, -0.28). A normal pointing
    /// straight up leaves the direction unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0.8f, -1f, 0f, 0f, -0.6f, 0f, 0.8f)]
    [InlineData(0f, 0f, 1f, 0f, 0.6f, -0.8f, 0f, 0f, -0.28f)]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 1f)]
    public void Reflect_OffANormal_StaysOnThePlane(float fx, float fy, float fz, float nx, float ny, float nz, float rx, float ry, float rz)
    {
        Vector3 r = BaseBall.Reflect(new Vector3(fx, fy, fz), new Vector3(nx, ny, nz));

        Assert.Equal(rx, r.X, 4);
        Assert.Equal(ry, r.Y, 4);
        Assert.Equal(rz, r.Z, 4);
    }

    [Fact]
    public void Look_LevelOneAndSix_DifferInColourSizeAndPips()
    {
        Assert.NotEqual(BallLook.ColorOf(1), BallLook.ColorOf(6));
        Assert.True(BallLook.DiameterOf(6) > BallLook.DiameterOf(1));
        Assert.Equal(0, BallLook.PipsOf(1));
        Assert.Equal(5, BallLook.PipsOf(6));
        // The pip count and the list of pip positions must agree.
        Assert.Equal(BallLook.PipsOf(6), BallLook.PipPositions(6).Count);
    }
}
