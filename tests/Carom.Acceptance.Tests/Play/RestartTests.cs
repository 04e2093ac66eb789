using System;
using System.IO;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.UI.Core;
using Carom.SaveWriter;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Game.Player;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The real game played, shut down and booted again in the same process on the same data folder,
/// as a player's restart: the progress is there, and nothing else of the first game is.
/// </summary>
[Collection(InProcessBootCollection.Name)]
public sealed class RestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-restart-" + Guid.NewGuid().ToString("N"));
    private readonly bool console = EngineLog.ConsoleEnabled;

    public RestartTests() => EngineLog.ConsoleEnabled = false;

    [Fact]
    public void Restart_InTheSameProcess_RestoresLevelMoneyBallsAndTheLevelsSavedHitPoints()
    {
        string ended;
        First first;
        using (var host = new HeadlessHost(dir))
        {
            GameCtrl ctrl = Boot(host);
            host.RunUntil(() => CommandRegistry.Find("StepToLevel") is not null, 600);
            foreach (string line in (string[])["StepToLevel 3", "AddGameMoney 500", "AddGameMoney 1"])
            {
                ConsoleResult result = CommandRegistry.Execute(line);
                Assert.True(result.Success, line + ": " + result.Message);
            }

            // A bought ball of level 4, which the first level's balls are not.
            Assert.NotNull(ctrl.GenBall(4));
            ctrl.SaveData();

            // Long enough that the balls surely reach the blocks, whatever their random start.
            host.Advance(8);
            ended = GameBoot.Describe(ctrl);
            first = new First(
                host.Runtime,
                UserManager.Ins,
                Context.GetContext<GameContext>()!,
                ctrl,
                ctrl.Balls[0],
                Assert.IsType<Window_Main>(UIManager.Ins.Get<Window_Main>()),
                UIManager.Ins,
                ConfigManager.Ins);
        }

        using (var host = new HeadlessHost(dir))
        {
            // A new runtime before the game boots: none of the first game's state is there to meet it.
            Assert.Null(Context.GetContext<GameContext>());
            Assert.False(Launch.Finished);
            Assert.Empty(ConfigManager.Ins.GetAllClassDatas());
            Assert.True(GameWindows.IsMissing);

            GameCtrl ctrl = Boot(host);
            string built = GameBoot.Describe(ctrl);
            Assert.Equal("3", Part(built, "level"));
            Assert.Equal(Part(ended, "level"), Part(built, "level"));
            Assert.Equal(Part(ended, "money"), Part(built, "money"));
            Assert.Equal(Part(ended, "balls"), Part(built, "balls"));
            Assert.Contains("4", Part(built, "balls").Split(','));
            Assert.Equal(Part(ended, "saved"), Part(built, "hp"));

            // The first run had worn the blocks down; the restored level starts from its saved points.
            Assert.NotEqual(Part(ended, "hp"), Part(built, "hp"));

            Assert.NotSame(first.Runtime, host.Runtime);
            Assert.True(first.Runtime.HasQuit);
            Assert.NotSame(first.User, UserManager.Ins);
            Assert.NotSame(first.Context, Context.GetContext<GameContext>());
            Assert.NotSame(first.Ctrl, ctrl);
            Assert.NotSame(first.Windows, UIManager.Ins);
            Assert.NotSame(first.Config, ConfigManager.Ins);
            Assert.True(first.Ctrl.IsDestroyed);
            Assert.True(first.Ball.IsDestroyed);
            Assert.True(first.Main.Go is null || first.Main.Go.IsDestroyed);
            Assert.DoesNotContain(first.Ball, ctrl.Balls);
            Assert.Single(SceneObject.FindAllComponents<GameCtrl>());
            Assert.True(host.RunUntil(() => UIManager.Ins.Get<Window_Main>() is { Go: not null }, 600), "the main window did not open again");
            Assert.NotSame(first.Main, UIManager.Ins.Get<Window_Main>());
            Assert.Empty(host.LoggedErrors);
        }
    }

    public void Dispose()
    {
        EngineLog.ConsoleEnabled = console;
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private static GameCtrl Boot(HeadlessHost host)
    {
        GameBoot.Start();
        return GameBoot.WaitForLevel(host);
    }

    private static string Part(string state, string name) =>
        state.Split(';').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private sealed record First(
        Carom.Engine.Loop.EngineRuntime Runtime,
        UserManager User,
        GameContext Context,
        GameCtrl Ctrl,
        BaseBall Ball,
        Window_Main Main,
        UIManager Windows,
        ConfigManager Config);
}
