using System;
using System.IO;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.UI.Core;
using Carom.Platform.Simulated;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace Carom.Benchmarks.Game;

/// <summary>
/// The whole game booted from its real content on a headless host with a fresh data folder, as
/// the acceptance tests boot it: start-up scene, managers, player data, the main scene, level 1
/// and the main window. Its state belongs to the host's engine runtime.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    private BootedGame(HeadlessHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public static GameContext Context => Carom.Framework.Core.Context.GetContext<GameContext>() ?? throw new InvalidOperationException("no game context");

    public static GameCtrl Ctrl => Context.Get<GameCtrl>() ?? throw new InvalidOperationException("no controller");

    /// <summary>Boots the game with a fixed seed and runs it until level 1 is built and the main window is open.</summary>
    public static BootedGame Start(int seed = 1)
    {
        SimulatedNetworks.Install();
        Application.ContentPath = FindContent();
        string dataDir = Path.Combine(Path.GetTempPath(), "carom-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var host = new HeadlessHost(dataDir);
        GameRandom.Seed(seed);
        _ = typeof(Launch).Assembly;
        _ = typeof(GameContext).Assembly;
        SceneManager.LoadScene("Assets/Scenes/Launch.scene");
        if (!host.RunUntil(() => Carom.Framework.Core.Context.GetContext<GameContext>()?.Get<GameCtrl>() is { IsLevelRunning: true } && UIManager.Ins.Get<Window_Main>() is { Go: not null }, 1200))
        {
            throw new InvalidOperationException("the game did not start: " + string.Join(" | ", host.LoggedErrors));
        }

        return new BootedGame(host, dataDir);
    }

    /// <summary>
    /// Level 1 built afresh with <paramref name="balls"/> level-1 balls (spawned through
    /// <see cref="GameCtrl.GenBall"/> and saved), its blocks given so many hit points and its
    /// countdown so much time that the level cannot end while it is measured.
    /// </summary>
    public void BeginLevelOne(int balls)
    {
        UserManager user = UserManager.Ins;
        GameRandom.Seed(1234);
        user.LevelBall.Clear();
        user.LevelBall.Add(1);
        Ctrl.LevelInit(1, true);
        user.GameLevel.Value = 1;
        GameCtrl ctrl = Ctrl;
        while (ctrl.Balls.Count < balls)
        {
            ctrl.GenBall(1);
        }

        ctrl.SaveData();
        Host.Step();
        Endless();
    }

    /// <summary>
    /// Boots the game (<see cref="Start"/>), begins level 1 with <paramref name="balls"/> balls
    /// (<see cref="BeginLevelOne"/>) and plays <paramref name="frames"/> frames, so the balls have
    /// left the spawn point and spread over the field, and the level still cannot end.
    /// </summary>
    public static BootedGame Spread(int balls, int frames = 240)
    {
        BootedGame game = Start();
        game.BeginLevelOne(balls);
        game.Host.RunFrames(frames);
        Endless();
        return game;
    }

    /// <summary>Keeps the level running however long it is measured: blocks that do not fall, a countdown that does not end.</summary>
    public static void Endless()
    {
        GameContext context = Context;
        foreach (BaseObstacle obstacle in context.Obstacles)
        {
            obstacle.Hp.Value = 1_000_000_000;
        }

        context.TimeDown.Value = 1e9f;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string FindContent()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            // The game's own content, not a partial copy some other project left beside the binaries.
            if (File.Exists(Path.Combine(candidate, "Assets", "Scenes", "Launch.scene")))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
