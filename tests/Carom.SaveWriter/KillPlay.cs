using System;
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using Carom.Engine.Commands;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using GamePlay.Game.Controller;
using GamePlay.Game.DebugTools;
using GamePlay.Game.Economy;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.SaveWriter;

/// <summary>
/// The child of the kill test: it plays the real game at the speed of the wall clock, as a busy
/// player would (buying balls, merging, upgrading, adding money and jumping levels through the
/// console, on top of the balls' own hits and the levels they finish), and never asks for a save.
/// At the end of every frame, after the game's work and before the engine may write its
/// settings, it prints "t=SECONDS STATE": so every state that can reach the disk has been
/// printed, with the time it had, before it could be written.
/// </summary>
public static class KillPlay
{
    /// <summary>Every persisted item of the player data, in one comparable line.</summary>
    public static string Snapshot()
    {
        UserManager u = UserManager.Ins;
        return string.Join(
            ";",
            "level=" + u.GameLevel.Value.ToString(CultureInfo.InvariantCulture),
            "money=" + u.GameMoney.Value.ToString(CultureInfo.InvariantCulture),
            "damage=" + u.DamageUpgradeTimes.Value.ToString("R", CultureInfo.InvariantCulture),
            "income=" + u.MoneyUpgradeTimes.Value.ToString("R", CultureInfo.InvariantCulture),
            "bought=" + u.GenBallTimes.Value.ToString("R", CultureInfo.InvariantCulture),
            "merged=" + u.MergeTimes.Value.ToString("R", CultureInfo.InvariantCulture),
            "flags=" + string.Concat(new[] { u.CurModelType, u.HasShowGuideTwo, u.HasShowGuideOne, u.IsFirseOpen, u.OpenShake, u.OpenMusic }.Select(f => f.Value ? '1' : '0')),
            "balls=" + string.Join(",", u.LevelBall),
            "hp=" + string.Join(",", u.LevelObstacles));
    }

    public static int Run(HeadlessHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        Console.WriteLine("t=" + Time.RealtimeSinceStartup.ToString("R", CultureInfo.InvariantCulture) + " " + Snapshot());
        var reporterObject = new SceneObject("kill-play reporter");
        SceneObject.KeepAcrossScenes(reporterObject);
        reporterObject.AddComponent<Reporter>().StartRoutine(Report());
        GameBoot.Start();
        GameCtrl ctrl = GameBoot.WaitForLevel(host);
        host.RunUntil(() => CommandRegistry.Find(GameCommands.StepToLevel) is not null, 600);
        var shop = new ShopActions(Context.GetContext<GameContext>()!);
        var random = new Random(seed);
        Console.WriteLine("started");
        var wall = Stopwatch.StartNew();
        double played = 0d;
        while (true)
        {
            Act(random, shop, GameBoot.Ctrl ?? ctrl);
            host.Step(HeadlessHost.DefaultFrameSeconds);
            played += HeadlessHost.DefaultFrameSeconds;
            double ahead = played - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001)
            {
                System.Threading.Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
    }

    private static void Act(Random random, ShopActions shop, GameCtrl ctrl)
    {
        double roll = random.NextDouble();
        if (roll < 0.02)
        {
            CommandRegistry.Execute(GameCommands.AddGameMoney + " " + random.Next(100, 5000).ToString(CultureInfo.InvariantCulture));
        }
        else if (roll < 0.05 && ctrl.Balls.Count < 60)
        {
            shop.AddBall();
        }
        else if (roll < 0.06)
        {
            shop.Merge();
        }
        else if (roll < 0.065)
        {
            shop.AddAttackFactor();
        }
        else if (roll < 0.07)
        {
            shop.AddMoneyFactor();
        }
        else if (roll < 0.073)
        {
            CommandRegistry.Execute(GameCommands.StepToLevel + " " + (UserManager.Ins.GameLevel.Value + 1).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static IEnumerator Report()
    {
        while (true)
        {
            yield return new WaitForEndOfFrame();
            Console.WriteLine("t=" + Time.RealtimeSinceStartup.ToString("R", CultureInfo.InvariantCulture) + " " + Snapshot());
        }
    }

    /// <summary>Only a host for the reporting routine.</summary>
    private sealed class Reporter : Behaviour;
}
