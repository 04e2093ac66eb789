/*
 * Drives GameCtrl through a GameSandbox to check how a level is built, saved, restored, timed and
 * settled, and how a held pointer changes ball speed. Tests put their state into game.User, call
 * Enter to get the controller, then move the clock with Advance and read the outcome from the
 * context, the saved user data and the recorded windows. User data survives Restart, but the
 * controller does not, so Enter has to be called again after it.
 */
using System;
using System.Linq;
using GamePlay.Game.Controller;
using GamePlay.Game.Data;
using GamePlay.Game.State;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Controller;

public sealed class GameCtrlTests : IDisposable
{
    /// <summary>
    /// Not readonly, because some tests dispose this sandbox and put one with another model table
    /// or seed in its place; Dispose then releases whichever is current.
    /// </summary>
    private GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void FirstRun_BuildsLevelOneFreshWithFiveStartingBalls()
    {
        GameCtrl ctrl = game.Enter();

        int n = game.Context.Obstacles.Count;
        Assert.True(n > 0);
        Assert.Equal(665f, game.Context.CurLevelHpTotal.Value);
        // Integer division drops the remainder, so the blocks together can hold slightly less than
        // the 665 kept as the level's total.
        Assert.All(game.Context.Obstacles, o => Assert.Equal(665 / n, o.Hp.Value));
        Assert.Equal(Enumerable.Repeat(665 / n, n), game.User.LevelObstacles);
        Assert.Equal([1, 1, 1, 1, 1], ctrl.Balls.Select(b => b.BallLevel));
        Assert.Equal(ctrl.Balls, game.Context.Balls);
        Assert.Equal([1, 1, 1, 1, 1], game.User.LevelBall);
        Assert.False(game.User.IsFirseOpen.Value);
        Assert.Same(ctrl, game.Context.Get<GameCtrl>());
        Assert.Equal(ModelData.GetByLevel(1)!.LevelCD, game.Context.TimeDown.Value, 1);
    }

    [Fact]
    public void Restart_AfterPlaying_RestoresLevelBallsAndSavedHitPoints()
    {
        GameCtrl ctrl = game.Enter();
        game.User.GameLevel.Value = 4;
        ctrl.LevelInit(4, true);
        ctrl.GenBall(3);
        ctrl.SaveData();
        int n = game.Context.Obstacles.Count;
        // Written to the saved list and not to the standing obstacles, so after the restart these
        // numbers can only have come from the save. They differ from one another, which also
        // proves that each obstacle gets the value at its own index.
        for (int i = 0; i < n; i++)
        {
            game.User.LevelObstacles[i] = 100 + i;
        }

        game.Restart();
        ctrl = game.Enter();

        Assert.Equal(4, game.User.GameLevel.Value);
        Assert.Equal(ModelData.GetById(4), ctrl.CurrentModel);
        Assert.Equal(Enumerable.Range(100, n), game.Context.Obstacles.Select(o => o.Hp.Value));
        Assert.Equal([1, 1, 1, 1, 1, 3], ctrl.Balls.Select(b => b.BallLevel));
        // The total is that of a full level 4, not the sum of the restored hit points.
        Assert.Equal(LevelHp.Total(4), game.Context.CurLevelHpTotal.Value);
    }

    /// <summary>
    /// A saved list shorter than the obstacle list cannot be matched to it, so the whole save is
    /// dropped instead of being applied in part. The 7 left in the first slot would show up in the
    /// first obstacle if any of it were used.
    /// </summary>
    [Fact]
    public void Restart_WithFewerSavedHitPointsThanObstacles_BuildsTheLevelFresh()
    {
        GameCtrl ctrl = game.Enter();
        int n = game.Context.Obstacles.Count;
        while (game.User.LevelObstacles.Count > 1)
        {
            game.User.LevelObstacles.RemoveAt(game.User.LevelObstacles.Count - 1);
        }

        game.User.LevelObstacles[0] = 7;
        game.Restart();
        ctrl = game.Enter();

        Assert.Equal(n, game.Context.Obstacles.Count);
        Assert.All(game.Context.Obstacles, o => Assert.Equal(665 / n, o.Hp.Value));
        Assert.Equal(Enumerable.Repeat(665 / n, n), game.User.LevelObstacles);
        Assert.NotNull(ctrl);
    }

    [Fact]
    public void LevelInit_NewLevelAlreadyPlayed_RebuildsWithFreshHitPoints()
    {
        GameCtrl ctrl = game.Enter();
        // Both the live and the saved value are lowered, so a rebuild that took over either one
        // would leave 3 behind instead of the fresh share.
        game.Context.Obstacles[0].Hp.Value = 3;
        game.User.LevelObstacles[0] = 3;

        ctrl.LevelInit(1, true);

        int n = game.Context.Obstacles.Count;
        Assert.All(game.Context.Obstacles, o => Assert.Equal(665 / n, o.Hp.Value));
        Assert.Equal(665 / n, game.User.LevelObstacles[0]);
    }

    [Fact]
    public void Countdown_RunsOutWithObstaclesLeft_AsksForOneFailure()
    {
        // One level 1 ball against the blocks of level 60 leaves obstacles standing when time is
        // up. Clearing IsFirseOpen keeps Enter from treating this as a first run with its five
        // starting balls.
        game.User.GameLevel.Value = 60;
        game.User.IsFirseOpen.Value = false;
        game.User.LevelBall.Add(1);
        GameCtrl ctrl = game.Enter();
        int countdown = ctrl.CurrentModel!.LevelCD;

        game.Advance(countdown - 0.5);
        Assert.Empty(game.Windows.Settles);
        game.Advance(1.0);

        Assert.Equal([false], game.Windows.Settles);
        Assert.True(game.Context.TimeDown.Value <= 0f);
        // Time goes on well past zero to show that the failure is not asked for again on later
        // frames.
        game.Advance(2.0);
        Assert.Equal([false], game.Windows.Settles);
    }

    [Fact]
    public void LevelInit_WhileACountdownRuns_LeavesOnlyOneCountdown()
    {
        GameCtrl ctrl = game.Enter();
        game.Advance(1.0);

        ctrl.LevelInit(60, true);
        float start = game.Context.TimeDown.Value;
        // Had the countdown of the first level kept running beside the new one, these two seconds
        // would take about four off TimeDown.
        game.Advance(2.0);

        Assert.Equal(start - 2f, game.Context.TimeDown.Value, 1);
    }

    /// <summary>
    /// A hold over the interface still sets the state to NormalTime; it is the speed alone that
    /// stays unboosted.
    /// </summary>
    [Theory]
    [InlineData(false, GameContext.BoostedBallSpeed)]
    [InlineData(true, GameContext.NormalBallSpeed)]
    public void HeldPointer_SetsNormalTimeAndBoostsUnlessOverTheInterface(bool overUI, int speedWhileHeld)
    {
        game.Enter();
        game.Pointer.IsOverUI = overUI;
        game.Pointer.IsHeld = true;

        game.Advance(0.5);

        Assert.Equal(GameState.NormalTime, game.Context.GameState.Value);
        Assert.Equal(speedWhileHeld, game.Context.BallSpeed.Value);
        game.Pointer.IsHeld = false;
        // The boost outlasts the release: it still holds after 0.7 s and has ended by 0.9 s in
        // all.
        game.Advance(0.7);
        Assert.Equal(speedWhileHeld, game.Context.BallSpeed.Value);
        game.Advance(0.2);
        Assert.Equal(GameContext.NormalBallSpeed, game.Context.BallSpeed.Value);
    }

    [Fact]
    public void HeldMouseButton_ThroughTheEngineInput_BoostsTheBalls()
    {
        game.Enter();
        // Reads the pointer from the engine's own input instead of the sandbox's settable one, so
        // the button press below travels the real path.
        PointerState.Current = PointerState.Engine;

        game.Engine.Host.Backend.Input.PressButton(0);
        game.Advance(0.2);

        Assert.Equal(GameState.NormalTime, game.Context.GameState.Value);
        Assert.Equal(GameContext.BoostedBallSpeed, game.Context.BallSpeed.Value);
        game.Engine.Host.Backend.Input.ReleaseButton(0);
        game.Advance(1.0);
        Assert.Equal(GameContext.NormalBallSpeed, game.Context.BallSpeed.Value);
    }

    [Fact]
    public void MissingModelAsset_FallsBackToAFreshBuildOfAnotherModelAndSaysSo()
    {
        // The sandbox made by the field initializer goes first, so that two are not alive at once.
        game.Dispose();
        // Record 0 now points at a different prefab path while record 1 keeps M1.prefab, whose
        // load fails. Level 1 therefore ends up on model 0, yet keeps its own hit point total and
        // its five balls.
        string table = ModelTable.Records(3).Replace("Assets/Res/Model/M0.prefab", "Assets/Res/Model/Model1.prefab", StringComparison.Ordinal);
        game = new GameSandbox(table);

        GameCtrl ctrl = game.Enter();

        Assert.Equal(0, ctrl.CurrentModel!.ID);
        Assert.NotEmpty(game.Context.Obstacles);
        Assert.Equal(LevelHp.Total(1), game.Context.CurLevelHpTotal.Value);
        Assert.Single(game.Windows.Toasts);
        Assert.Contains(game.Engine.Errors, e => e.Contains("Assets/Res/Model/M1.prefab", StringComparison.Ordinal));
        Assert.Equal(5, ctrl.Balls.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LevelOne_WithTheStartingBallsOnly_IsWonBeforeTheCountdownEnds(int seed)
    {
        game.Dispose();
        game = new GameSandbox(seed: seed);
        GameCtrl ctrl = game.Enter();
        int countdown = ctrl.CurrentModel!.LevelCD;

        // The limit is the countdown plus one second, at 60 frames a second. A failure also fills
        // Settles and ends the run early, so the check for a single true below is what tells a win
        // from a loss.
        bool won = game.Engine.Host.RunUntil(() => game.Windows.Settles.Count > 0, (countdown + 1) * 60);

        Assert.True(won, $"level 1 still had {game.Context.CurLevelLastHp.Value} hit points when its {countdown} seconds ran out");
        Assert.Equal([true], game.Windows.Settles);
        // A win must leave more than 15% of the countdown, so a change in balance that makes level
        // 1 tight fails here before it makes the level unwinnable.
        Assert.True(game.Context.TimeDown.Value > countdown * 0.15f, $"won with only {game.Context.TimeDown.Value:0.0} of {countdown} seconds left");
    }
}
