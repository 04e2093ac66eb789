using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Carom.SaveWriter;
using Carom.TestSupport;
using GamePlay.Game.Controller;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>
/// The whole game booted once for the tests of its collection, to save booting it for each, on a
/// headless host with a fresh data folder, played on the virtual clock. The first run is
/// recorded as the game built its first level; each test then sets up the level it plays.
/// </summary>
public sealed class PlayedGame : IDisposable
{
    private readonly bool console = EngineLog.ConsoleEnabled;

    public PlayedGame()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "carom-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        EngineLog.ConsoleEnabled = false;
        Host = new HeadlessHost(DataDir);
        GameBoot.Start();
        GameCtrl ctrl = GameBoot.WaitForLevel(Host);
        UserManager user = UserManager.Ins;
        FirstRun = new Snapshot(ctrl.Balls.Select(b => b.BallLevel).ToList(), user.GameMoney.Value, user.IsFirseOpen.Value, [.. user.LevelBall], Time.GameTime);
        if (!Host.RunUntil(() => MainWindow is { Go: not null }, 600))
        {
            throw new InvalidOperationException("the main window did not open: " + string.Join(" | ", Host.LoggedErrors));
        }

        MainOpenedAt = Time.GameTime;
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    /// <summary>The game as it stood when the first level had just been built.</summary>
    public Snapshot FirstRun { get; }

    /// <summary>The game time at which the main window was first open.</summary>
    public float MainOpenedAt { get; }

    public static UserManager User => UserManager.Ins;

    public static GameContext Context => Carom.Framework.Core.Context.GetContext<GameContext>() ?? throw new InvalidOperationException("no game context");

    public static GameCtrl Ctrl => Context.Get<GameCtrl>() ?? throw new InvalidOperationException("no controller");

    public static View? MainWindow => UIManager.Ins.Get<GamePlay.Game.UI.Window_Main>();

    public static View? SettleWindow => UIManager.Ins.Get<GamePlay.Game.UI.Window_Settle>();

    /// <summary>The text shown by the label at <paramref name="path"/> under <paramref name="window"/>.</summary>
    public static string TextAt(View? window, string path) =>
        (window?.Go?.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException("no label at " + path)).Value;

    /// <summary>
    /// Taps the button at <paramref name="path"/> under <paramref name="window"/> as a player does:
    /// the pointer moves to the middle of the button's on-screen rect, presses there for a frame and
    /// releases, through the event system. It first lets the button's single-click interval pass,
    /// as a player's next tap would (a tap sooner after the last release is dropped as a rapid
    /// tap). Throws unless the tap made exactly one single click of the button: something drawn
    /// over it or an inactive or non-interactable button fail the test here rather than later.
    /// </summary>
    public void Click(View? window, string path)
    {
        float interval = ButtonAt(window, path).SingleClickIntervalTime;
        if (interval > 0f)
        {
            Advance(interval);
        }

        int clicks = Tap(window, path);
        if (clicks != 1)
        {
            throw new InvalidOperationException("tapping " + path + " made " + clicks + " single clicks of it");
        }
    }

    /// <summary>Taps where the button at <paramref name="path"/> is, shown or not, and returns how many single clicks of it that made.</summary>
    public int Tap(View? window, string path)
    {
        CustomButton button = ButtonAt(window, path);
        int clicks = 0;
        void Count() => clicks++;
        button.OnSingleClick.AddListener(Count);
        try
        {
            SimulatedPointer.Click(Host, button.RectTransform);
        }
        finally
        {
            button.OnSingleClick.RemoveListener(Count);
        }

        return clicks;
    }

    private static CustomButton ButtonAt(View? window, string path) =>
        window?.Go?.Transform.Find(path)?.SceneObject.GetComponent<CustomButton>() ?? throw new InvalidOperationException("no button at " + path);

    /// <summary>Whether the object at <paramref name="path"/> under <paramref name="window"/> is active.</summary>
    public static bool ActiveAt(View? window, string path) =>
        window?.Go?.Transform.Find(path)?.SceneObject.ActiveSelf ?? throw new InvalidOperationException("nothing at " + path);

    /// <summary>Starts <paramref name="level"/> afresh through the console, with the given balls and money, no window over the main one.</summary>
    public void Begin(int level, IEnumerable<int>? balls = null, long money = 3000, int seed = 1234)
    {
        UIManager.Ins.Close<GamePlay.Game.UI.Window_Settle>();
        UIManager.Ins.Close<GamePlay.Game.UI.Window_Setting>();
        User.LevelBall.Clear();
        foreach (int b in balls ?? [1, 1, 1, 1, 1])
        {
            User.LevelBall.Add(b);
        }

        // The same headings every time: what a test sees does not hang on its neighbours.
        GameRandom.Seed(seed);
        Run("StepToLevel " + level);
        User.GameMoney.Value = money;
        (MainWindow as GamePlay.Game.UI.Window_Main)?.ShowMoneyNow();
    }

    public static void Run(string line)
    {
        Carom.Engine.Commands.ConsoleResult result = Carom.Engine.Commands.CommandRegistry.Execute(line);
        if (!result.Success)
        {
            throw new InvalidOperationException(line + ": " + result.Message);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of game time have passed. Measured on the game's
    /// own clock: once the game has set its target frame rate the host's own Advance overshoots.
    /// </summary>
    public void Advance(double seconds)
    {
        double end = Time.GameTimeAsDouble + seconds - 1e-6;
        Host.RunUntil(() => Time.GameTimeAsDouble >= end, (int)(seconds * 120) + 10);
    }

    public void Dispose()
    {
        Host.Dispose();
        EngineLog.ConsoleEnabled = console;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed record Snapshot(List<int> Balls, long Money, bool IsFirseOpen, List<int> SavedBalls, float At);
}
