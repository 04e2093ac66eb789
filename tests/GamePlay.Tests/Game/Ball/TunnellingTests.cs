using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Physics;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Game.State;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ball;

/// <summary>
/// Balls driven with frames of random length, from ordinary to the longest the clock allows, at
/// both speeds: after every frame every ball is inside the walls, outside every standing block,
/// and no further from where it was than its speed carried it (so none left the field and was put
/// back by the bounds check in between).
/// </summary>
public sealed class TunnellingTests : IDisposable
{
    private const int Balls = 40;
    private const int Frames = 400;

    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1, 11)]
    [InlineData(1, 12)]
    [InlineData(3, 13)]
    [InlineData(3, 14)]
    public void RandomLongFrames_EveryBallStaysInsideTheWallsAndOutOfTheBlocks(int level, int seed)
    {
        game.User.GameLevel.Value = level;
        GameCtrl ctrl = game.Enter();
        while (ctrl.Balls.Count < Balls)
        {
            ctrl.GenBall(1);
        }

        game.Step();
        GameContext context = game.Context;
        foreach (BaseObstacle obstacle in context.Obstacles)
        {
            // Blocks that cannot fall: the field stays the same for the whole run.
            obstacle.Hp.Value = 1_000_000_000;
        }

        context.TimeDown.Value = 1e9f;
        List<BoxCollider> blocks = [.. context.Obstacles.Select(o => o.GetComponent<BoxCollider>()!)];
        var random = new Random(seed);
        Dictionary<BaseBall, Vector3> last = ctrl.Balls.ToDictionary(b => b, b => b.Transform.Position);
        int longFrames = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            // Half the frames ordinary, half long: up to a third of a second, the longest frame the clock gives.
            float dt = random.Next(2) == 0 ? 1f / 60f : 0.02f + ((float)random.NextDouble() * 0.32f);
            int speed = random.Next(2) == 0 ? GameContext.NormalBallSpeed : GameContext.BoostedBallSpeed;
            context.BallSpeed.Value = speed;
            longFrames += dt * speed > BaseBall.ProbeLength ? 1 : 0;

            game.Engine.Host.Step(dt);

            float reach = (MathF.Min(dt, 1f / 3f) * speed) + 1e-3f;
            foreach (BaseBall ball in ctrl.Balls)
            {
                Vector3 p = ball.Transform.Position;
                Assert.True(ConstData.IsInside(p.X, p.Z), $"frame {frame} (dt {dt}, speed {speed}): a ball is outside the walls at {p}");
                Assert.True(Vector3.Distance(p, last[ball]) <= reach, $"frame {frame}: a ball jumped from {last[ball]} to {p}");
                foreach (BoxCollider block in blocks)
                {
                    Assert.False(Inside(block, p), $"frame {frame}: a ball is inside the block {block.SceneObject.Name} at {p}");
                }

                last[ball] = p;
            }
        }

        Assert.True(longFrames > Frames / 4, "too few frames carried a ball past its look-ahead: " + longFrames);
    }

    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.67f, 1)]
    [InlineData(1.5f, 1)]
    [InlineData(1.51f, 2)]
    [InlineData(13.4f, 9)]
    [InlineData(0f, 1)]
    [InlineData(float.NaN, 1)]
    public void MoveSteps_FrameDistance_NoStepLongerThanTheLookAhead(float distance, int steps)
    {
        Assert.Equal(steps, GameCtrl.MoveSteps(distance));
    }

    private static bool Inside(BoxCollider box, Vector3 world)
    {
        Vector3 local = box.Transform.InverseTransformPoint(world) - box.Center;
        Vector3 half = box.Size * 0.5f;
        // Strictly inside by more than rounding: a ball stopped at a face is outside.
        Vector3 scale = Vector3.Abs(box.Transform.LossyScale);
        Vector3 margin = new(1e-4f / MathF.Max(scale.X, 1e-6f), 1e-4f / MathF.Max(scale.Y, 1e-6f), 1e-4f / MathF.Max(scale.Z, 1e-6f));
        return MathF.Abs(local.X) < half.X - margin.X && MathF.Abs(local.Y) < half.Y - margin.Y && MathF.Abs(local.Z) < half.Z - margin.Z;
    }
}
