using System;
using System.Collections;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Physics;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Controller;
using GamePlay.Game.Limits;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Ball;

/// <summary>
/// A ball that flies straight ahead on the play plane, bounces off walls and obstacles, and on
/// every obstacle hit earns money and takes hit points off the obstacle. It does not move by
/// itself: the controller calls <see cref="UpdateRaycast"/> of every ball, then
/// <see cref="UpdateMove"/> of every ball, once per frame. Every third wall bounce without an
/// obstacle hit in between turns it straight at a random obstacle. Main thread only.
/// </summary>
public class BaseBall : Behaviour, IDisposable
{
    /// <summary>How far ahead of its centre a ball looks for walls and obstacles, in world units.</summary>
    public const float ProbeLength = 1.5f;

    /// <summary>Where a ball found outside the field is put back.</summary>
    public static readonly Vector3 ReturnPoint = new(0f, 0f, -10f);

    /// <summary>How often a ball checks that it is inside the field, in seconds.</summary>
    public const float BoundsCheckSeconds = 3f;

    /// <summary>How far a tall model sinks when the last piece of its lowest layer falls.</summary>
    public const float SinkStep = 1.2f;

    /// <summary>The main colour a hand-placed piece takes when hit.</summary>
    public static readonly Color HitColor = Color.FromBytes(41, 91, 113);

    /// <summary>The light a hand-placed piece gives off at the moment it is hit.</summary>
    public static readonly Color HitEmission = Color.FromBytes(16, 71, 111);

    /// <summary>How long the hit light lasts before the piece takes a random glow.</summary>
    public const float FlashSeconds = 0.05f;

    /// <summary>The fewest sparks an obstacle hit throws; each hit throws from this to <see cref="SparksMost"/>.</summary>
    public const int SparksFewest = 4;

    /// <summary>The most sparks an obstacle hit throws.</summary>
    public const int SparksMost = 6;

    /// <summary>How long the camera shakes when a hit brings an obstacle down (with the shake setting on).</summary>
    public const float FallShakeSeconds = 0.12f;

    /// <summary>How strong that shake is, as a fraction of the camera's full shake: a nudge, not a jolt.</summary>
    public const float FallShakeStrength = 0.3f;



    /// <summary>The ball's level; set by the controller right after the ball is made, before it starts.</summary>
    public int BallLevel = 1;

    /// <summary>Wall bounces since the last obstacle hit or the last aiming.</summary>
    [NonSerialized]
    public int ClickTime;

    /// <summary>How far short of a surface a clipped move stops, so that the next step sees the surface ahead.</summary>
    public const float SurfaceGap = 1e-3f;

    private int maskWall;
    private int maskObstacle;
    private GameContext? context;
    private float attack;
    private Routine? intervalRoutine;
    private bool started;

    // The heading is kept as a unit vector on the play plane, apart from the transform: a move is
    // one multiply-add and a bounce one reflection, with no rotation worked out for either. The
    // transform keeps the yaw the ball was spawned with (a ball looks the same from every side).
    private Vector3 heading;
    private bool hasHeading;

    // Set when this step's collision turned the ball: the move that follows checks the new way.
    private bool turned;

    // The world position the ball last set or read, valid while its transform's version is
    // positionVersion: the collision step and the move read it without rebuilding the transform's
    // world matrix, which anything else that moves the ball (a bounds check, a test) invalidates.
    private Transform? place;
    private Vector3 position;
    private int positionVersion = -1;

    /// <summary>The base attack, fixed when the ball starts: 2 × 3^(level − 1).</summary>
    public float Attack => started ? attack : BallRules.Attack(BallLevel);

    /// <summary>The ball's unit heading on the play plane; until it starts or is first turned, the way its transform faces.</summary>
    public Vector3 Heading => hasHeading ? heading : Transform.Forward;

    /// <summary>Turns the ball to <paramref name="direction"/>, normalised; a zero direction keeps the heading.</summary>
    public void SetHeading(Vector3 direction)
    {
        if (!(direction.LengthSquared() > 1e-12f) || !float.IsFinite(direction.LengthSquared()))
        {
            return;
        }

        heading = Vector3.Normalize(direction);
        hasHeading = true;
        turned = true;
    }

    /// <summary>
    /// The collision step. A wall within <see cref="ProbeLength"/> ahead counts a bounce and
    /// reflects the heading, or on every third bounce aims at a random obstacle; then an obstacle
    /// within <see cref="ProbeLength"/> along the (possibly new) heading pays the ball's income,
    /// reflects the heading and takes the ball's damage. Both may happen in one step.
    /// </summary>
    public void UpdateRaycast()
    {
        if (context is null)
        {
            return;
        }

        EnsureStarted();
        turned = false;
        Vector3 p = CurrentPosition();
        Vector3 forward = heading;
        Vector3 ahead = p + (forward * ProbeLength);

        // Most balls have nothing ahead: one test of both layers tells, and when it finds nothing
        // neither the wall test nor the obstacle test along the same heading could hit. What it
        // finds is the nearest of both: a wall found so is what the wall test would find, and
        // with no wall ahead an obstacle found so is what the obstacle test would find.
        if (!PhysicsQuery.Linecast(p, ahead, out RaycastHit nearest, maskWall | maskObstacle))
        {
            return;
        }

        bool wallNearest = ((1 << nearest.Layer) & maskWall) != 0;
        RaycastHit wall = nearest;
        bool hitWall = wallNearest || PhysicsQuery.Linecast(p, ahead, out wall, maskWall);
        if (hitWall)
        {
            ClickTime++;
            ObservableList<BaseObstacle> obstacles = context.Obstacles;
            if (ClickTime < 3 || obstacles.Count == 0)
            {
                SetHeading(Reflect(forward, wall.Normal));
            }
            else
            {
                Vector3 target = obstacles[GameRandom.Range(0, obstacles.Count)].Transform.Position;
                SetHeading(new Vector3(target.X - p.X, 0f, target.Z - p.Z));
                ClickTime = 0;
            }

            forward = heading;
        }

        RaycastHit hit = nearest;
        if (hitWall && !PhysicsQuery.Linecast(p, p + (forward * ProbeLength), out hit, maskObstacle))
        {
            return;
        }

        ClickTime = 0;
        UserManager user = UserManager.Ins;
        int income = BallRules.Income(attack, user.MoneyUpgradeTimes.Value);
        user.GameMoney.Value = GameLimits.Earn(user.GameMoney.Value, income);
        Effects.FloatingNumbers.Show(hit.Point, income);
        SetHeading(Reflect(forward, hit.Normal));
        Damage(hit, user);
    }

    /// <summary>
    /// The colour of the sparks off a block that shows <paramref name="block"/>: the same hue at
    /// full brightness and paled a little towards white, so that sparks read as light even off a
    /// dark block. A black block gives white sparks.
    /// </summary>
    public static Color SparkColor(Color block)
    {
        float r = MathF.Max(0f, block.R), g = MathF.Max(0f, block.G), b = MathF.Max(0f, block.B);
        float top = MathF.Max(r, MathF.Max(g, b));
        Color full = top > 1e-4f ? new Color(r / top, g / top, b / top) : Color.White;
        return Color.Lerp(full, Color.White, 0.35f);
    }

    /// <summary>The movement step: ahead by the frame time × the shared ball speed.</summary>
    public void UpdateMove()
    {
        if (context is null)
        {
            return;
        }

        Move(Time.DeltaTime * context.BallSpeed.Value);
    }

    /// <summary>
    /// Moves the ball <paramref name="distance"/> ahead, which must not exceed
    /// <see cref="ProbeLength"/> for the ball to be sure of staying out of walls and blocks: the
    /// collision step has looked that far along a heading it kept. When that step turned the
    /// ball, the new way has not been looked along yet, so the move is tested against walls and
    /// blocks and stops just short of the first one; the next collision step then bounces off it
    /// as usual. A ball that was not turned moves straight, with no test.
    /// </summary>
    public void Move(float distance)
    {
        EnsureStarted();
        Vector3 p = CurrentPosition();
        Vector3 step = heading * distance;
        if (turned && distance > 0f)
        {
            turned = false;
            if (PhysicsQuery.Linecast(p, p + step, out RaycastHit hit, maskWall | maskObstacle))
            {
                step = heading * MathF.Max(0f, hit.Distance - SurfaceGap);
            }
        }

        Transform t = place!;
        Vector3 next = p + step;
        t.Position = next;

        // Kept as set, which saves rebuilding the world matrix for the next read. Under the game
        // root (at the origin, unturned, unscaled) reading it back gives this very value; under a
        // turned or scaled parent the read would differ from it by rounding only.
        position = next;
        positionVersion = t.Version;
    }

    /// <summary>
    /// True when the next <see cref="Move"/> tests its way against walls and blocks: the ball
    /// was turned since its last move, so the way it is heading has not been looked along.
    /// A move without the test depends on nothing but the ball itself.
    /// </summary>
    public bool MoveIsTested => turned;

    /// <summary>The transform the ball moves, once it has moved or looked ahead; null before.</summary>
    internal Transform? Placement => place;

    /// <summary>The controller's number of the step in which the ball last moved, kept by the controller.</summary>
    internal int MovedInStep { get; set; }

    /// <summary>Whether a bounds watch checks this ball (until it is disposed).</summary>
    public bool IsWatched { get; private set; }

    /// <summary>This ball's place in its controller's bounds watch, once it has one; emptied when the ball is disposed.</summary>
    internal BoundsSlot? WatchSlot { get; set; }

    /// <summary>
    /// The bounds check: a ball found outside the field (−13..13 by −30..30, the bounds
    /// included) is put back at <see cref="ReturnPoint"/>; its heading stays.
    /// </summary>
    public void CheckBounds()
    {
        Vector3 p = Transform.Position;
        if (!ConstData.IsInside(p.X, p.Z))
        {
            Transform.Position = ReturnPoint;
        }
    }

    /// <summary>Stops the ball's bounds check.</summary>
    public void Dispose()
    {
        IsWatched = false;
        if (WatchSlot is not null)
        {
            WatchSlot.Ball = null;
        }

        if (intervalRoutine is not null)
        {
            StopRoutine(intervalRoutine);
            intervalRoutine = null;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// <paramref name="heading"/> reflected off a surface with normal <paramref name="normal"/>,
    /// flattened onto the play plane: f − 2(f·n)n with its height dropped. When that leaves
    /// nothing on the plane (a normal along the heading's own line), the ball turns back.
    /// </summary>
    public static Vector3 Reflect(Vector3 heading, Vector3 normal)
    {
        float d = Vector3.Dot(heading, normal);
        Vector3 r = heading - (2f * d * normal);
        var flat = new Vector3(r.X, 0f, r.Z);
        return flat.LengthSquared() > 1e-12f ? flat : new Vector3(-heading.X, 0f, -heading.Z);
    }

    protected override void Awake() => context = Context.GetContext<GameContext>();

    protected override void Start() => EnsureStarted();

    protected override void OnDestroy() => Dispose();

    private Vector3 CurrentPosition()
    {
        Transform t = place ??= Transform;
        int version = t.Version;
        if (version != positionVersion)
        {
            position = t.Position;
            positionVersion = version;
        }

        return position;
    }

    private void EnsureStarted()
    {
        // The controller may step a ball in the frame it was made, before the loop starts it.
        if (started)
        {
            return;
        }

        started = true;
        maskWall = LayerMask.GetMask("Wall");
        maskObstacle = LayerMask.GetMask("Obstacle");
        attack = BallRules.Attack(BallLevel);
        if (!hasHeading)
        {
            Vector3 facing = Transform.Forward;
            var flat = new Vector3(facing.X, 0f, facing.Z);
            heading = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            hasHeading = true;
        }

        // The controller checks all its balls in one pass a frame; a ball without one checks itself.
        if (context?.Get<GameCtrl>() is { } owner && owner)
        {
            IsWatched = true;
            owner.BoundsWatch.Add(this, Time.GameTimeAsDouble);
        }
        else
        {
            intervalRoutine = StartRoutine(BoundsCheck());
        }
    }

    private IEnumerator BoundsCheck()
    {
        var wait = new WaitForSeconds(BoundsCheckSeconds);
        while (true)
        {
            yield return wait;
            CheckBounds();
        }
    }

    private void Damage(RaycastHit hit, UserManager user)
    {
        SceneObject target = hit.SceneObject!;
        BaseObstacle? obstacle = BaseObstacle.On(target);
        if (obstacle is null)
        {
            Log.Error("The collider \"" + target.Name + "\" on the Obstacle layer has no obstacle on it or below it.");
            return;
        }

        int damage = BallRules.Damage(attack, user.DamageUpgradeTimes.Value);
        bool standing = obstacle.Hp.Value > 0;

        // Read before the flash below recolours the block: the sparks take the colour it showed.
        // The pool keeps only the last Capacity sparks: past that many in one frame (thousands of
        // balls) a burst would only push out another of the same frame, so none is thrown.
        if (!user.ReduceMotion.Value && SparkBudget() && obstacle.GetComponent<MeshRenderer>() is { } look)
        {
            Material shown = look.SharedMaterial;
            Color c = shown.Color, e = shown.EmissionColor;
            Sparks.Emit(hit.Point, hit.Normal, SparkColor(new Color(c.R + e.R, c.G + e.G, c.B + e.B)), Carom.Engine.Loop.EngineRuntime.Services.Get<FlashDice>().Random.Next(SparksFewest, SparksMost + 1));
        }

        // Saturating: a piece hit again in the frame it fell must not wrap round to positive.
        obstacle.Hp.Value = (int)Math.Max(int.MinValue, (long)obstacle.Hp.Value - damage);
        GameSounds.Hit();
        if (standing && obstacle.Hp.Value <= 0 && !user.ReduceMotion.Value)
        {
            Camera.Main?.GetComponent<CameraShake>()?.Shake(FallShakeSeconds, FallShakeStrength);
        }

        switch (obstacle)
        {
            case CustomObstacle custom:
                custom.Flash(HitColor, HitEmission, FlashSeconds);
                break;
            case DefaultObstacle piece:
                piece.Blink();
                if (user.CurModelType.Value && piece.Hp.Value <= 0)
                {
                    Sink(target.Transform);
                }

                break;
        }
    }

    private static bool SparkBudget()
    {
        int frame = Time.FrameCount;
        SparkCount budget = Carom.Engine.Loop.EngineRuntime.Services.Get<SparkCount>();
        if (frame != budget.Frame)
        {
            budget.Frame = frame;
            budget.Thrown = 0;
        }

        if (budget.Thrown >= Sparks.Capacity)
        {
            return false;
        }

        budget.Thrown += SparksMost;
        return true;
    }

    /// <summary>
    /// A tall model sinks by one layer when the last standing piece of a layer falls: the layer
    /// goes and the stack above it moves down by <see cref="SinkStep"/>. Pieces that fell earlier in
    /// this frame are still children until the frame ends, so they do not count as standing.
    /// </summary>
    private static void Sink(Transform piece)
    {
        Transform? layer = piece.Parent;
        Transform? stack = layer?.Parent;
        if (layer is null || stack is null)
        {
            return;
        }

        for (int i = 0; i < layer.ChildCount; i++)
        {
            SceneObject other = layer.GetChild(i).SceneObject;
            if (other.ActiveSelf && !other.IsMarkedForDestroy)
            {
                return;
            }
        }

        layer.SceneObject.SetActive(false);
        stack.Position -= new Vector3(0f, SinkStep, 0f);
    }

    // The sparks thrown so far in the frame counted here (at most SparksMost a hit), in one engine runtime.
    private sealed class SparkCount
    {
        public int Frame = -1;

        public int Thrown;
    }

    // Cosmetic only: the flashes of one engine runtime must not move the game's seeded sequence.
    private sealed class FlashDice
    {
        public readonly Random Random = new();
    }
}
