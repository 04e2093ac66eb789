using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Physics;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Controller;

/// <summary>
/// A frame steps every ball once: its collision step, then its move, the free balls moving at
/// once and the turned ones after every collision step of the frame.
/// </summary>
public sealed class BallStepTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A hit whose consequences add a ball to the list in the middle of a frame: every ball moves
    /// exactly one frame's way, the new one included (it is stepped in the same frame, as the
    /// list is walked by its live length), none twice and none not at all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frame_WithOrWithoutTheListChangingMidStep_MovesEveryBallOnce(bool hitAddsABall)
    {
        game.User.GameLevel.Value = 3;
        GameCtrl ctrl = game.Enter();
        game.Step();
        foreach (BaseBall old in ctrl.Balls)
        {
            old.Transform.Position = new Vector3(-10f, 0f, -27f);
            old.SetHeading(Vector3.UnitX);
        }

        var free = new List<BaseBall>();
        for (int i = 0; i < 4; i++)
        {
            BaseBall ball = ctrl.GenBall(1)!;
            ball.Transform.Position = new Vector3(-6f + (3f * i), 0f, -27f);
            ball.SetHeading(i % 2 == 0 ? Vector3.UnitX : -Vector3.UnitX);
            free.Add(ball);
        }

        BaseBall hitter = ctrl.GenBall(1)!;
        BaseObstacle target = game.NearestObstacle();
        target.Hp.Value = 1_000_000;

        // A frame for the balls' turns to be taken: from here on they fly straight on.
        game.Step();
        GameSandbox.Aim(hitter, target);
        game.Step();
        GameSandbox.Aim(hitter, target, gap: 1f);
        BaseBall? added = null;
        Vector3 addedAt = default;
        if (hitAddsABall)
        {
            target.Hp.AddListenerWithoutCall(_ =>
            {
                if (added is null)
                {
                    added = ctrl.GenBall(1)!;
                    added.Transform.Position = addedAt = new Vector3(6f, 0f, -24f);
                }
            });
        }

        var before = new Dictionary<BaseBall, Vector3>();
        foreach (BaseBall ball in ctrl.Balls)
        {
            before[ball] = ball.Transform.Position;
        }

        foreach (BaseBall ball in free)
        {
            Assert.False(ball.MoveIsTested);
            Assert.False(PhysicsQuery.Linecast(before[ball], before[ball] + (ball.Heading * BaseBall.ProbeLength)), "the free balls have nothing ahead");
        }

        long money = game.User.GameMoney.Value;
        game.Step();
        float way = game.Context.BallSpeed.Value / 60f;

        Assert.True(game.User.GameMoney.Value > money, "the hitter hit its block");
        foreach (BaseBall ball in free)
        {
            Assert.Equal(way, Vector3.Distance(before[ball], ball.Transform.Position), 3);
        }

        float hitterWay = Vector3.Distance(before[hitter], hitter.Transform.Position);
        Assert.InRange(hitterWay, 1e-4f, way + 1e-4f);
        Assert.True(hitter.Heading.Z < 0f, "the hitter bounced back");
        if (hitAddsABall)
        {
            Assert.NotNull(added);
            Assert.Contains(added, ctrl.Balls);
            Assert.Equal(way, Vector3.Distance(addedAt, added!.Transform.Position), 3);
        }
    }
}
