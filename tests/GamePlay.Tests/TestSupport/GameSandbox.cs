using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.Core;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Data;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Tests.TestSupport;

/// <summary>
/// The game as the main scene runs it, headless, from the real content: a fresh engine and player
/// data, the model table loaded, the game root instantiated under a registered game context, the
/// windows and the pointer recorded. <see cref="Restart"/> ends the program and starts it again on
/// the same saved data. Every start is a new engine runtime, so nothing of an earlier game is
/// left to reset: the fixture only installs what the program's start-up would.
/// </summary>
public sealed class GameSandbox : IDisposable
{
    private readonly EngineSandbox engine = new();
    private readonly string? table;

    public GameSandbox(string? modelTable = null, int seed = 1234)
    {
        table = modelTable;
        Seed = seed;
        Boot();
    }

    public int Seed { get; }

    public RecordingWindows Windows { get; private set; } = new();

    public TestPointer Pointer { get; private set; } = new();

    public GameContext Context { get; private set; } = null!;

    public EngineSandbox Engine => engine;

    public UserManager User => UserManager.Ins;

    public GameCtrl Ctrl => Context.Get<GameCtrl>() ?? throw new InvalidOperationException("The controller has not started.");

    /// <summary>Instantiates the game root and runs frames until the controller has built its first level.</summary>
    public GameCtrl Enter()
    {
        Context = new GameContext();
        Carom.Framework.Core.Context.AddContext(Context);
        SceneObject root = Res.Default.Instantiate(MainSceneDomain.GameRootPath, null, false)
            ?? throw new InvalidOperationException("The game root is missing from the content.");
        Context.GameRoot.Value = root.Transform;
        if (!engine.Host.RunUntil(() => Context.Get<GameCtrl>() is { IsLevelRunning: true }, 30))
        {
            throw new InvalidOperationException("The controller did not build a level: " + string.Join(" | ", engine.Errors));
        }

        return Ctrl;
    }

    public void Restart()
    {
        engine.Restart();
        Boot();
    }

    public void Advance(double seconds) => engine.Host.Advance(seconds);

    public void Step() => engine.Host.Step();

    /// <summary>Puts <paramref name="ball"/> <paramref name="gap"/> units in front of the near face of <paramref name="obstacle"/>, heading straight at it.</summary>
    public static void Aim(BaseBall ball, BaseObstacle obstacle, float gap = 0.6f)
    {
        Vector3 target = obstacle.Transform.Position;
        BoxExtent(obstacle, out float halfDepth);
        ball.Transform.Position = new Vector3(target.X, 0f, target.Z - halfDepth - gap);
        ball.SetHeading(Vector3.UnitZ);
    }

    /// <summary>The obstacle nearest the spawn end, whose near face no other piece hides.</summary>
    public BaseObstacle NearestObstacle() => Context.Obstacles.OrderBy(o => o.Transform.Position.Z).First();

    public void Dispose() => engine.Dispose();

    private static void BoxExtent(BaseObstacle obstacle, out float halfDepth) =>
        halfDepth = MathF.Abs(obstacle.Transform.LossyScale.Z) * 0.5f;

    private void Boot()
    {
        Executors.Create(true, true);
        Res.DefaultResType = typeof(PatchRes);
        GameRandom.Seed(Seed);
        Windows = new RecordingWindows();
        Pointer = new TestPointer();
        GameWindows.Current = Windows;
        PointerState.Current = Pointer;
        ModelTable.Load(table ?? File.ReadAllText(Path.Combine(Application.ContentPath, ModelData.TablePath)));
        ConfigManager.Ins.CheckType(typeof(ModelData));
        ConfigManager.Ins.Start();
        engine.Host.RunUntil(() => ConfigManager.Ins.Loaded, 30);

        _ = UserManager.Ins;
    }
}
