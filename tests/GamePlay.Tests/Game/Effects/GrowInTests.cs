/*
 * Checks that a ball made by a merge grows from GrowIn.From to full size and then loses its GrowIn
 * component, or has full size at once with no component when motion is reduced.
 */
using System;
using System.Linq;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Effects;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Effects;

public sealed class GrowInTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Merge_NewBallsLook_GrowsFromSmallToItsSize_UnlessMotionIsReduced(bool reduceMotion)
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        game.User.ReduceMotion.Value = reduceMotion;
        ctrl.GenBall(1);
        ctrl.GenBall(1);

        ctrl.GenMerge(0f, true);

        BaseBall made = ctrl.Balls.Single(b => b.BallLevel == 2);
        // The scale is read from the ball's last child, so a child added after it would make the
        // test look at the wrong object.
        var skin = made.Transform.GetChild(made.Transform.ChildCount - 1);
        GrowIn? grow = made.GetComponent<GrowIn>();
        Assert.Equal(reduceMotion, grow is null);
        Assert.Equal(reduceMotion ? 1f : GrowIn.From, skin.LocalScale.X, 3);

        game.Advance(GrowIn.Seconds / 2f);
        // The upper bound of 1.2 leaves room for the look to swell past full size midway.
        if (!reduceMotion)
        {
            Assert.InRange(skin.LocalScale.X, GrowIn.From + 0.1f, 1.2f);
        }

        game.Advance(GrowIn.Seconds);
        Assert.Equal(1f, skin.LocalScale.X, 3);
        Assert.Null(made.GetComponent<GrowIn>());
    }
}
