using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Core;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Ball;
using GamePlay.Game.Data;
using GamePlay.Game.Player;
using GamePlay.Game.State;
using Timer = Carom.Framework.Async.Execution.Timer;

namespace GamePlay.Game.Controller;

/// <summary>
/// Runs a level on the game root: builds it (walls, obstacles and their hit points, fresh or
/// restored from the saved hit points), spawns the player's balls, drives every ball once per
/// frame, speeds the balls up while the player holds the pointer, runs the countdown and reports a
/// lost level when it runs out. Winning is noticed by the obstacles, which stop the countdown.
/// The levels of the player's balls are saved so that they survive restarts. While the game
/// context's pause holds, the countdown and the balls stand still. Main thread only.
/// </summary>
public sealed partial class GameCtrl : Behaviour
{
    /// <summary>Where every ball is spawned.</summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0f, -12f);

    /// <summary>How many level-1 balls the very first game starts with.</summary>
    public const int StartingBalls = 5;

    /// <summary>How long the speed boost outlasts the pointer, in seconds.</summary>
    public const float BoostSeconds = 0.8f;

    /// <summary>The ball template every spawned ball is cloned from; set on the game root asset.</summary>
    public BaseBall? Go;

    private readonly List<BaseBall> balls = [];

    // The balls a step turned, whose moves wait for the end of the step; the count of changes
    // to the ball list, and the step number a ball that moved at once is marked with.
    private readonly List<BaseBall> turnedBalls = [];

    // How many balls ahead of the one stepped the next ones are fetched into the caches.
    private const int FetchAhead = 8;
    private int listChanges;
    private int moveStamp;
    private readonly BallCensus census = new();

    // The damage-per-second figure, recomputed only when the saved ball levels or the damage
    // upgrades have changed since: never because of a hit.
    private readonly DpsFigure dps = new();

    // The saved ball levels are gathered here before they replace the saved list in one change.
    private int[] savedLevels = [];
    private readonly List<BaseBall> currThreeBalls = [];
    private Routine? gameRoutine;
    private GameContext? context;
    private Transform? currObsRoot;
    private Transform? currGameRoot;
    private Transform? currWall;
    private Timer? currTimer;
    private ModelData? currModel;

    /// <summary>The live balls in spawn order, kept in step with the game context's list.</summary>
    public List<BaseBall> Balls => balls;

    /// <summary>The bounds checks of this controller's balls, run once per frame after the balls have moved.</summary>
    public BoundsWatch BoundsWatch { get; } = new();

    /// <summary>How many live balls there are of each level, kept as balls are spawned and removed.</summary>
    public BallCensus Census => census;

    /// <summary>Whether the last pair merge found a pair to merge.</summary>
    public bool IsCanMerge { get; private set; } = true;

    /// <summary>The balls the last pair merge consumed.</summary>
    public IReadOnlyList<BaseBall> CurrThreeBalls => currThreeBalls;

    /// <summary>The model record the current level was built from; null before the first build.</summary>
    public ModelData? CurrentModel => currModel;

    /// <summary>The root the current level's obstacles live under; null before the first build.</summary>
    public Transform? ObstacleRoot => currObsRoot;

    /// <summary>The current level's walls; null before the first build.</summary>
    public Transform? Walls => currWall;

    /// <summary>True once the controller has built its first level.</summary>
    public bool IsLevelRunning { get; private set; }

    /// <summary>
    /// Builds level <paramref name="level"/> and starts it: the level itself, then the balls, then a
    /// new countdown (a countdown still running from before is stopped first, so that only one
    /// ever runs). With <paramref name="isNewLevel"/> false the obstacles take the hit points saved
    /// when the level was first built.
    /// </summary>
    public void LevelInit(int level, bool isNewLevel)
    {
        StopCountDown();
        InitLevel(level, isNewLevel);
        InitGen();
        gameRoutine = Executors.RunOnFrameRoutineReturn(CountDown());
        IsLevelRunning = true;
    }

    /// <summary>Spawns one ball of <paramref name="level"/> at the spawn point with a random heading; the caller saves.</summary>
    public BaseBall? GenBall(int level)
    {
        if (Go is null || context is null)
        {
            Log.Error("GameCtrl cannot spawn a ball: " + (Go is null ? "it has no ball template." : "there is no game context."));
            return null;
        }

        Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(0f, 360f) * MathF.PI / 180f);
        BaseBall ball = SceneObject.Instantiate(Go.SceneObject, SpawnPoint, rotation, currGameRoot).GetComponent<BaseBall>()!;
        ball.BallLevel = level;
        balls.Add(ball);
        listChanges++;
        census.Add(level);
        context.Balls.Add(ball);

        string skinPath = SkinPath(level);
        SceneObject? skin = TryInstantiate(skinPath, ball.Transform) ?? BallSkin.Build(level, ball.Transform);
        skin.Transform.LocalPosition = Vector3.Zero;
        skin.Transform.LocalScale = Vector3.One;
        return ball;
    }

    /// <summary>The content key of the skin of ball level <paramref name="level"/>.</summary>
    public static string SkinPath(int level) => string.Format(CultureInfo.InvariantCulture, "Assets/Res/Player/Skin{0}.prefab", level);

    /// <summary>Rewrites the saved ball levels from the live balls, in spawn order, as one change of the list.</summary>
    public void SaveData()
    {
        if (savedLevels.Length < balls.Count)
        {
            savedLevels = new int[Math.Max(balls.Count, savedLevels.Length * 2)];
        }

        for (int i = 0; i < balls.Count; i++)
        {
            savedLevels[i] = balls[i].BallLevel;
        }

        UserManager.Ins.LevelBall.ReplaceAll(savedLevels.AsSpan(0, balls.Count));
    }

    /// <summary>Stops the running countdown, if there is one.</summary>
    public void StopCountDown()
    {
        if (gameRoutine is not null)
        {
            Executors.StopFrameRoutine(gameRoutine);
        }
    }

    /// <summary>
    /// The damage-per-second figure the main window shows: the sum over the saved ball levels a of
    /// 2·4^(a − 1) + the damage upgrades, truncated.
    /// </summary>
    public int OnCalcAllBallAttack() => dps.Value(UserManager.Ins);

    /// <summary>Starts the speed boost for <paramref name="time"/> seconds, renewing one still running.</summary>
    public void AddSpeedOnTime(float time)
    {
        if (context is null)
        {
            return;
        }

        GameContext owner = context;
        owner.BallSpeed.Value = GameContext.BoostedBallSpeed;
        currTimer?.Cancel();
        currTimer = Timer.Register(time, () => owner.BallSpeed.Value = GameContext.NormalBallSpeed);
    }

    protected override void Start() => StartRoutine(StartUp());

    /// <summary>
    /// Into how many steps a frame's movement of <paramref name="distance"/> is cut so that no step
    /// goes further than a ball looks ahead: one on any ordinary frame (0.25 units at 60 frames a
    /// second, 0.67 boosted), more only on a slow one.
    /// </summary>
    public static int MoveSteps(float distance)
    {
        if (!(distance > BaseBall.ProbeLength))
        {
            return 1;
        }

        // A frame time is capped, so this stays small; the bound only guards against a broken clock.
        return (int)MathF.Min(MathF.Ceiling(distance / BaseBall.ProbeLength), 1000f);
    }

    protected override void Update()
    {
        // Paused, the balls stand where they are and the pointer does nothing.
        if (context is { Pause.IsPaused.Value: true })
        {
            return;
        }

        float distance = context is null ? 0f : Time.DeltaTime * context.BallSpeed.Value;
        int steps = MoveSteps(distance);
        try
        {
            if (context is not null)
            {
                context.IsBallStep = true;
            }

            StepBalls(steps);
        }
        finally
        {
            if (context is not null)
            {
                context.IsBallStep = false;
            }
        }

        IPointerState pointer = PointerState.Current;
        if (context is not null && pointer.IsHeld)
        {
            context.GameState.Value = GameState.NormalTime;
            if (!pointer.IsOverUI)
            {
                AddSpeedOnTime(BoostSeconds);
            }
        }
    }

    /// <summary>
    /// Each step runs every ball's collision step, then every ball's move. A ball that its
    /// collision step did not turn moves straight on, with no test, whatever the others do, so
    /// it moves at once, while its data is at hand: a frame then reads each ball once rather
    /// than once per phase, which with thousands of balls is most of its cost. A turned ball
    /// tests its move against the blocks as they stand after every collision step (a later
    /// hit may bring one down), so those moves wait for the end of the step, in list order.
    /// Should the list change during a step, the step's moves fall back to one pass over the
    /// list as it then is, skipping the balls that moved already.
    /// </summary>
    private void StepBalls(int steps)
    {
        for (int step = 0; step < steps; step++)
        {
            float length = context is null ? 0f : Time.DeltaTime * context.BallSpeed.Value / steps;
            int changesBefore = listChanges;
            int countBefore = balls.Count;
            int stamp = ++moveStamp;
            turnedBalls.Clear();

            // By index against the live length: a hit may end the level and change the list.
            for (int i = 0; i < balls.Count; i++)
            {
                // The balls lie scattered over the heap: each is asked for a few balls ahead,
                // and its transform once the ball's own bytes (which name it) have arrived.
                if (i + FetchAhead < balls.Count)
                {
                    CacheHint.Fetch(balls[i + FetchAhead], 3);
                }

                if (i + (FetchAhead / 2) < balls.Count)
                {
                    CacheHint.Fetch(balls[i + (FetchAhead / 2)].Placement, 4);
                }

                BaseBall ball = balls[i];
                ball.UpdateRaycast();
                if (ball.MoveIsTested)
                {
                    turnedBalls.Add(ball);
                }
                else
                {
                    ball.Move(length);
                    ball.MovedInStep = stamp;
                }
            }

            if (listChanges == changesBefore && balls.Count == countBefore)
            {
                for (int i = 0; i < turnedBalls.Count; i++)
                {
                    turnedBalls[i].Move(length);
                }
            }
            else
            {
                for (int i = 0; i < balls.Count; i++)
                {
                    if (balls[i].MovedInStep != stamp)
                    {
                        balls[i].Move(length);
                    }
                }
            }

            // The list holds no ball past its step: a destroyed one is not kept alive here.
            turnedBalls.Clear();
        }
    }

    // After every update and routine of the frame, as the balls' own checks once ran; also while paused.
    protected override void LateUpdate() => BoundsWatch.Run(Time.GameTimeAsDouble);

    protected override void OnDestroy()
    {
        StopCountDown();
        currTimer?.Cancel();
        dps.Dispose();
    }

    private IEnumerator StartUp()
    {
        context = Context.GetContext<GameContext>();
        if (context is null)
        {
            Log.Error("GameCtrl found no GameContext: the level is not built.");
            yield break;
        }

        context.Set(this);
        currGameRoot = context.GameRoot.Value ?? Transform;
        while (!ConfigManager.Ins.Loaded)
        {
            yield return null;
        }

        LevelInit(UserManager.Ins.GameLevel.Value, false);
    }

    private IEnumerator CountDown()
    {
        GameContext? owner = context;
        if (owner is null)
        {
            yield break;
        }

        owner.TimeDown.Value = currModel?.LevelCD ?? 0;
        while (owner.TimeDown.Value > 0f)
        {
            if (!owner.Pause.IsPaused.Value)
            {
                owner.TimeDown.Value -= Time.DeltaTime;
            }

            yield return null;
        }

        if (owner.Obstacles.Count > 0)
        {
            GameWindows.Current.OpenSettle(false);
        }
    }

    private void InitGen()
    {
        foreach (BaseBall ball in balls)
        {
            if (ball)
            {
                SceneObject.Destroy(ball.SceneObject);
            }
        }

        balls.Clear();
        listChanges++;
        census.Clear();
        context?.Balls.Clear();
        UserManager user = UserManager.Ins;
        if (user.IsFirseOpen.Value)
        {
            for (int i = 0; i < StartingBalls; i++)
            {
                GenBall(1);
            }

            user.IsFirseOpen.Value = false;
            SaveData();
            return;
        }

        int[] levels = [.. user.LevelBall];
        foreach (int level in levels)
        {
            GenBall(level);
        }

        if (levels.Length == 0)
        {
            GenBall(1);
        }
    }

    private static SceneObject? TryInstantiate(string key, Transform? parent)
    {
        if (string.IsNullOrEmpty(key))
        {
            return null;
        }

        try
        {
            return Res.Default.Instantiate(key, parent, false);
        }
        catch (ContentException e)
        {
            Log.Error("The asset \"" + key + "\" cannot be read:", e.Message);
            return null;
        }
    }
}
