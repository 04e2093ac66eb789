/*
 * Checks the numbers that float up when balls hit obstacles: when one appears, how many can show
 * at once, and that showing them stops costing memory. FloatingNumbers.Show draws on a pool of
 * Capacity numbers, and game.Advance moves time on so that they fade. Calls at the same instant
 * share one number, so the pool tests wait slightly longer than Interval between calls.
 */
using System;
using System.Numerics;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Effects;
using GamePlay.Game.Obstacle;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Effects;

public sealed class FloatingNumbersTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Hit_ShowsOneRisingNumberOfItsIncome_UnlessMotionIsReduced(bool reduceMotion, int shown)
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        // Numbers off while the balls play on their own: none is showing when the hits come.
        game.User.ReduceMotion.Value = true;
        BaseBall ball = ctrl.Balls[0];
        BaseObstacle target = game.NearestObstacle();
        game.Advance(1.0);
        // The setting is restored only after the quiet second, and no time passes from here to the
        // last assertion, so the five hits count as simultaneous.
        game.User.ReduceMotion.Value = reduceMotion;
        int before = FloatingNumbers.Current.Showing;
        Assert.Equal(0, before);

        // Hits in the same instant: one number, not one each.
        for (int i = 0; i < 5; i++)
        {
            GameSandbox.Aim(ball, target);
            ball.UpdateRaycast();
        }

        Assert.Equal(before + shown, FloatingNumbers.Current.Showing);
    }

    [Fact]
    public void Numbers_ManyHitsOverTime_StayWithinThePoolAndAllFadeAway()
    {
        // Three times the capacity in calls would push Showing over the limit if the pool grew
        // instead of staying fixed.
        for (int i = 0; i < FloatingNumbers.Capacity * 3; i++)
        {
            FloatingNumbers.Show(new Vector3(i % 5, 0f, 0f), 7);
            game.Advance(FloatingNumbers.Interval + 0.01);
            Assert.InRange(FloatingNumbers.Current.Showing, 1, FloatingNumbers.Capacity);
        }

        game.Advance(FloatingNumbers.Lifetime + 0.1);

        Assert.Equal(0, FloatingNumbers.Current.Showing);
    }

    [Fact]
    public void Numbers_AfterThePoolIsFull_ShowingMoreAllocatesNothing()
    {
        for (int i = 0; i < FloatingNumbers.Capacity * 2; i++)
        {
            FloatingNumbers.Show(new Vector3(i % 5, 0f, 0f), 7);
            game.Advance(FloatingNumbers.Interval + 0.01);
        }

        // This counter covers only the current thread, so tests running in parallel do not disturb
        // it. The loop includes game.Advance, so the sandbox's own frames must not allocate
        // either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < FloatingNumbers.Capacity * 2; i++)
        {
            FloatingNumbers.Show(new Vector3(i % 5, 0f, 0f), 7);
            game.Advance(FloatingNumbers.Interval + 0.01);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(FloatingNumbers.Current.Showing, 1, FloatingNumbers.Capacity);
    }
}
