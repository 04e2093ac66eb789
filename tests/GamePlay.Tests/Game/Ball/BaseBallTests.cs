/*
 * Plays single ball hits, wall bounces and moves in a sandboxed game and checks what they do to
 * money, hit points, effects and the obstacle stack. A test enters a level, steps a frame so that
 * it is set up, then places or aims a ball. Calling UpdateRaycast or Move directly resolves that
 * one contact or movement without a whole frame. A following Step or Advance is used where an
 * effect comes later, such as the destruction of an obstacle, the end of a flash or the bounds
 * check.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.Rendering;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Limits;
using GamePlay.Game.Obstacle;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ball;

public sealed class BaseBallTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so each case gets its own
    /// sandbox and Dispose ends it afterwards.
    /// </summary>
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(1, 0f, 0f, 2, 2)]
    [InlineData(3, 5f, 2f, 23, 20)]
    public void ObstacleHit_OnHandPlacedLevel_PaysIncomeTakesDamageAndUpdatesLabelAndRemaining(int ballLevel, float damageUpgrades, float moneyUpgrades, int damage, int income)
    {
        game.User.GameLevel.Value = 3;
        GameCtrl ctrl = game.Enter();
        game.Step();
        game.User.DamageUpgradeTimes.Value = damageUpgrades;
        game.User.MoneyUpgradeTimes.Value = moneyUpgrades;
        BaseBall ball = ctrl.GenBall(ballLevel)!;
        // The cast holds on level 3, whose pieces are placed by hand; on a tall-model level the
        // nearest obstacle may be of another type.
        var target = (CustomObstacle)game.NearestObstacle();
        // Hit points and money are read before the hit, because the expected values are
        // differences from them.
        int before = target.Hp.Value;
        long money = game.User.GameMoney.Value;
        GameSandbox.Aim(ball, target);

        ball.UpdateRaycast();

        Assert.Equal(money + income, game.User.GameMoney.Value);
        Assert.Equal(before - damage, target.Hp.Value);
        Assert.Equal((before - damage).ToString(System.Globalization.CultureInfo.InvariantCulture), target.LabelText);
        // The level's remaining total must match a fresh sum over the obstacles, so a hit that
        // lowers one without the other is caught.
        Assert.Equal((float)game.Context.Obstacles.Sum(o => o.Hp.Value), game.Context.CurLevelLastHp.Value);
        Assert.True(ball.Heading.Z < 0f, "the ball bounces back off the near face");
        Assert.Equal(0, ball.ClickTime);
    }

    /// <summary>
    /// The amounts reach past what a float or an int can count exactly: near a billion, floats lie
    /// 64 apart and a gain of 7 would be lost. In the last row 10 below the limit plus 21 would go
    /// over, so the money stops at the limit.
    /// </summary>
    [Theory]
    [InlineData(10_000_000L, 10_000_021L)]
    [InlineData(1_000_000_000L, 1_000_000_021L)]
    [InlineData(2_147_483_648L, 2_147_483_669L)]
    [InlineData(1_000_000_000_000L, 1_000_000_000_021L)]
    [InlineData(GameLimits.MaxMoney - 10L, GameLimits.MaxMoney)]
    public void ObstacleHits_AtLargeMoney_EachCountCoinByCoin(long money, long afterThreeHits)
    {
        game.User.GameLevel.Value = 3;
        GameCtrl ctrl = game.Enter();
        game.Step();
        game.User.MoneyUpgradeTimes.Value = 5f;
        game.User.GameMoney.Value = money;
        BaseBall ball = ctrl.GenBall(1)!;
        var target = (CustomObstacle)game.NearestObstacle();

        // A level-1 ball with five income upgrades earns 7 coins a hit.
        for (int hit = 0; hit < 3; hit++)
        {
            // Aimed anew before each hit, because the previous one turned the ball away.
            GameSandbox.Aim(ball, target);
            ball.UpdateRaycast();
        }

        Assert.Equal(afterThreeHits, game.User.GameMoney.Value);
    }

    [Fact]
    public void ObstacleHit_DownToZero_RemovesTheObstacleAndDestroysItAtTheEndOfTheFrame()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        BaseObstacle target = game.NearestObstacle();
        // Two hit points fall to one hit, since the weakest ball already does 2 damage.
        target.Hp.Value = 2;
        int count = game.Context.Obstacles.Count;
        GameSandbox.Aim(ball, target);

        ball.UpdateRaycast();

        Assert.Equal(0, target.Hp.Value);
        Assert.DoesNotContain(target, game.Context.Obstacles);
        Assert.Equal(count - 1, game.Context.Obstacles.Count);
        // Other obstacles remain, so the level must not be settled yet.
        Assert.Empty(game.Windows.Settles);
        // The obstacle leaves the list at once, but its object is destroyed only as the frame
        // runs.
        game.Step();
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Hit_OnHandPlacedPiece_TakesTheHitColoursThenARandomGlowAfterTheFlash()
    {
        game.User.GameLevel.Value = 3;
        GameCtrl ctrl = game.Enter();
        game.Step();
        var target = (CustomObstacle)game.NearestObstacle();
        GameSandbox.Aim(ctrl.Balls[0], target);

        ctrl.Balls[0].UpdateRaycast();

        Material material = target.currMaterial!.Material;
        Assert.Equal(BaseBall.HitColor, material.GetColor(Material.ColorProperty));
        Assert.Equal(BaseBall.HitEmission, material.GetColor(Material.EmissionProperty));
        // The flash has ended by now: the glow has changed while the hit colour stays.
        game.Advance(0.1);
        Assert.Equal(BaseBall.HitColor, material.GetColor(Material.ColorProperty));
        Assert.NotEqual(BaseBall.HitEmission, material.GetColor(Material.EmissionProperty));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ObstacleHit_ThrowsAFewSparksFromTheHitPointInTheBlocksColourBrightened(int level)
    {
        game.User.GameLevel.Value = level;
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        BaseObstacle target = game.NearestObstacle();
        Material shown = target.GetComponent<MeshRenderer>()!.SharedMaterial;
        // Read before the hit, which recolours the material; the sparks must match the colour the
        // block had until then.
        Color before = shown.Color, light = shown.EmissionColor;
        GameSandbox.Aim(ball, target);
        Vector3 from = ball.Transform.Position;
        // The ball comes from the low-Z side, so the near face lies half the block's depth below
        // its centre.
        float nearFace = target.Transform.Position.Z - (MathF.Abs(target.Transform.LossyScale.Z) * 0.5f);
        // New sparks are added behind the live ones, so those from index already onwards belong to
        // this hit.
        int already = Sparks.Current.Count;

        ball.UpdateRaycast();

        ReadOnlySpan<Spark> live = Sparks.Current.Live;
        Assert.InRange(live.Length - already, BaseBall.SparksFewest, BaseBall.SparksMost);
        // The block's visible colour is its base colour plus its own glow, and that sum is what
        // gets brightened.
        Color expected = BaseBall.SparkColor(new Color(before.R + light.R, before.G + light.G, before.B + light.B));
        for (int i = already; i < live.Length; i++)
        {
            Assert.Equal(expected, live[i].Color);
            Assert.Equal(from.X, live[i].Position.X, 3);
            Assert.Equal(nearFace, live[i].Position.Z, 2);
        }
    }

    [Fact]
    public void ObstacleHit_WithReducedMotion_ThrowsNoSparks()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        game.User.ReduceMotion.Value = true;
        BaseBall ball = ctrl.Balls[0];
        BaseObstacle target = game.NearestObstacle();
        int hp = target.Hp.Value;
        GameSandbox.Aim(ball, target);
        // Sparks.Current is shared, so it is emptied to keep earlier sparks out of the count.
        Sparks.Current.Clear();

        ball.UpdateRaycast();

        // Proves that a hit took place; without it a missed block would also give zero sparks.
        Assert.True(target.Hp.Value < hp, "the ball hit the block");
        Assert.Equal(0, Sparks.Current.Count);
    }

    [Fact]
    public void WallBounce_WithoutAnObstacleHit_ThrowsNoSparks()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        // Placed by the side wall and heading straight at it, so the contact is with the wall and
        // not with a block.
        ball.Transform.Position = new Vector3(-12f, 0f, -20f);
        ball.SetHeading(new Vector3(-1f, 0f, 0f));
        Sparks.Current.Clear();

        ball.UpdateRaycast();

        Assert.Equal(0, Sparks.Current.Count);
    }

    /// <summary>
    /// For (0, 0, 1) blue must stay at 1 while red and green rise to at least 0.35. Black has no
    /// hue but must still give a bright spark, and (2, 1, 0) must be scaled down to a top of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.16f, 0.36f, 0.44f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, 1f, 0f)]
    public void SparkColor_IsTheBlocksHueAtFullBrightnessPaledTowardsWhite(float r, float g, float b)
    {
        Color spark = BaseBall.SparkColor(new Color(r, g, b));

        float top = MathF.Max(spark.R, MathF.Max(spark.G, spark.B));
        float bottom = MathF.Min(spark.R, MathF.Min(spark.G, spark.B));
        Assert.Equal(1f, top, 4);
        Assert.True(bottom >= 0.35f - 1e-4f, "paled: no channel darker than the white mix");
        // Black is left out, as it has no order of channels to keep.
        if (MathF.Max(r, MathF.Max(g, b)) > 0f)
        {
            // The order of the channels (the hue) is kept.
            Assert.Equal(r >= g, spark.R >= spark.G - 1e-5f);
            Assert.Equal(g >= b, spark.G >= spark.B - 1e-5f);
        }
    }

    /// <summary>
    /// With 2 hit points the block falls, with 1000000 it survives. The second row shows that
    /// switching vibration off does not stop the camera shake, while reduced motion does.
    /// </summary>
    [Theory]
    [InlineData(false, true, 2, true)]
    [InlineData(false, false, 2, true)]
    [InlineData(true, true, 2, false)]
    [InlineData(false, true, 1000000, false)]
    public void ObstacleHit_ShakesTheCameraSlightly_OnlyWhenItBringsTheBlockDownAndMotionIsNotReduced(bool reduceMotion, bool vibration, int hp, bool shakes)
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        game.User.ReduceMotion.Value = reduceMotion;
        game.User.OpenShake.Value = vibration;
        CameraShake shake = Camera.Main!.GetComponent<CameraShake>()!;
        BaseBall ball = ctrl.Balls[0];
        BaseObstacle target = game.NearestObstacle();
        target.Hp.Value = hp;
        GameSandbox.Aim(ball, target);

        ball.UpdateRaycast();
        // A shake started by the hit moves the camera only as a frame runs, so step once before
        // reading the offset.
        game.Step();

        Assert.Equal(shakes, shake.IsShaking);
        Assert.True(Camera.Main.ViewOffset.Length() <= shake.Amplitude * BaseBall.FallShakeStrength * 1.5f);
        // The shake is short: 0.3 s later it must be over in each case.
        game.Advance(0.3);
        Assert.False(shake.IsShaking);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ThirdWallBounce_WithObstaclesLeft_AimsAtOneInsteadOfReflecting(int clickTimeBefore, bool aims)
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        ball.Transform.Position = new Vector3(-12f, 0f, -20f);
        ball.SetHeading(new Vector3(-1f, 0f, 0.2f));
        // ClickTime counts wall bounces since the ball last aimed at or hit an obstacle. Starting
        // from 2 makes the next bounce the third.
        ball.ClickTime = clickTimeBefore;

        ball.UpdateRaycast();

        if (aims)
        {
            // Aiming starts the count again, so the following two bounces are plain reflections.
            Assert.Equal(0, ball.ClickTime);
            Assert.Contains(game.Context.Obstacles, o => PointsAt(ball, o.Transform.Position));
        }
        else
        {
            Assert.Equal(clickTimeBefore + 1, ball.ClickTime);
            // The side wall turns X round and leaves Z alone: (-1, 0, 0.2) becomes (1, 0, 0.2),
            // whose normalised X is about 0.98.
            Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 0.2f)).X, ball.Heading.X, 4);
        }
    }

    [Fact]
    public void ThirdWallBounce_WithNoObstacleLeft_Reflects()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        // Emptying the list leaves nothing to aim at, so the third bounce falls back to reflecting
        // and the count runs on to 3 instead of returning to 0.
        game.Context.Obstacles.Clear();
        ball.Transform.Position = new Vector3(-12f, 0f, -20f);
        ball.SetHeading(new Vector3(-1f, 0f, 0f));
        ball.ClickTime = 2;

        ball.UpdateRaycast();

        Assert.Equal(3, ball.ClickTime);
        Assert.Equal(1f, ball.Heading.X, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Move_AfterTheBallWasPlacedFromOutside_GoesOnFromTheNewPlace(bool byTheParent)
    {
        GameCtrl ctrl = game.Enter();
        // With no speed the frame step does not carry the ball along, so the positions below come
        // from the explicit calls alone.
        game.Context.BallSpeed.Value = 0;
        game.Step();
        BaseBall ball = ctrl.Balls[0];
        ball.Transform.Position = new Vector3(0f, 0f, -5f);
        ball.SetHeading(Vector3.UnitX);
        // Makes the ball the last to have set its own position, the state in which a remembered
        // position could go stale.
        ball.Move(0.25f);
        Assert.Equal(new Vector3(0.25f, 0f, -5f), ball.Transform.Position);

        // The ball moved itself last; now something else places it: its own transform, or the
        // root it hangs under.
        Vector3 expected;
        if (byTheParent)
        {
            // Moving the root by 2 in Z carries the ball from (0.25, 0, -5) to (0.25, 0, -3); the
            // next 0.25 along X then ends at (0.5, 0, -3).
            ball.Transform.Parent!.Position += new Vector3(0f, 0f, 2f);
            expected = new Vector3(0.5f, 0f, -3f);
        }
        else
        {
            ball.Transform.Position = new Vector3(-4f, 0f, 1f);
            expected = new Vector3(-3.75f, 0f, 1f);
        }

        ball.Move(0.25f);

        Vector3 now = ball.Transform.Position;
        // Compared with a tolerance, since going through the parent's transform can round the last
        // digits.
        Assert.True(Vector3.Distance(expected, now) < 1e-5f, $"expected {expected}, got {now}");
    }

    [Fact]
    public void BoundsCheck_BallOutsideTheField_ReturnsAtTheNextThreeSecondCheckNotEarlier()
    {
        GameCtrl ctrl = game.Enter();
        // A ball at rest cannot wander back by itself, so a changed position must come from the
        // bounds check.
        game.Context.BallSpeed.Value = 0;
        BaseBall ball = ctrl.Balls[0];
        game.Step();
        var outside = new Vector3(20f, 0f, 5f);
        ball.Transform.Position = outside;

        // 2.5 s is still short of the check at 3 s; the further 0.7 s makes 3.2 s and takes the
        // ball past it.
        game.Advance(2.5);
        Assert.Equal(outside, ball.Transform.Position);
        game.Advance(0.7);
        Assert.Equal(BaseBall.ReturnPoint, ball.Transform.Position);
    }

    [Fact]
    public void TallModel_LastPieceOfALayerFalls_TheLayerGoesAndTheStackSinks()
    {
        game.User.GameLevel.Value = 2;
        GameCtrl ctrl = game.Enter();
        game.Step();
        Assert.True(game.User.CurModelType.Value);
        // The root's first child is the stack and the stack's first child is the layer under test.
        var layer = ctrl.ObstacleRoot!.GetChild(0).GetChild(0);
        var stack = layer.Parent!;
        var pieces = Enumerable.Range(0, layer.ChildCount).Select(i => layer.GetChild(i).SceneObject.GetComponent<BaseObstacle>()!).ToList();
        float height = stack.Position.Y;
        // Clears each piece except the first by setting its hit points directly, so that the
        // ball's hit is the one that completes the layer.
        foreach (BaseObstacle piece in pieces.Skip(1))
        {
            piece.Hp.Value = 0;
        }

        game.Step();
        // One standing piece must keep the layer in place.
        Assert.True(layer.SceneObject.ActiveSelf);
        BaseObstacle last = pieces[0];
        last.Hp.Value = 1;
        BaseBall ball = ctrl.Balls[0];
        GameSandbox.Aim(ball, last, 0.3f);

        ball.UpdateRaycast();

        Assert.False(layer.SceneObject.ActiveSelf);
        // The stack as a whole drops by one step to close the gap left by the layer.
        Assert.Equal(height - BaseBall.SinkStep, stack.Position.Y, 4);
    }

    [Fact]
    public void MissingSkin_ForAHighLevel_GivesAGeneratedVisibleLook()
    {
        GameCtrl ctrl = game.Enter();

        // Level 30 has no skin of its own, so the ball must get a generated sphere, at least as
        // large as the one for level 12.
        BaseBall ball = ctrl.GenBall(30)!;

        var renderers = ball.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.Contains(renderers, r => r.Mesh == PrimitiveMesh.Sphere && r.Transform.LossyScale.X >= BallLook.DiameterOf(12));
    }

    /// <summary>
    /// Compares directions on the ground plane only, leaving out the height difference. With a
    /// heading of unit length, a dot product above 0.9999 means less than about 0.8 degrees off the
    /// line to the target.
    /// </summary>
    private static bool PointsAt(BaseBall ball, Vector3 target)
    {
        Vector3 p = ball.Transform.Position;
        Vector3 to = Vector3.Normalize(new Vector3(target.X - p.X, 0f, target.Z - p.Z));
        return Vector3.Dot(to, ball.Heading) > 0.9999f;
    }
}
