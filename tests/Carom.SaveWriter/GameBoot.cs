using System;
using System.Globalization;
using System.Linq;
using Carom.Engine.Headless;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Platform.Simulated;
using Carom.Platform.Simulated.Ads;
using GamePlay.Game.Controller;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.SaveWriter;

/// <summary>
/// Runs the real start-up in this process on a headless host: the start-up scene from the
/// content beside the binaries, its launch component, the managers, the main scene and its
/// windows. The game's state belongs to the host's engine runtime: a new host boots a fresh game.
/// </summary>
public static class GameBoot
{
    public const string LaunchScene = "Assets/Scenes/Launch.scene";

    /// <summary>
    /// Loads the start-up scene. The sample advert network is made certain (every request fills
    /// at once and a rewarded advert lasts one second), so that tests do not depend on its dice.
    /// </summary>
    public static void Start()
    {
        _ = typeof(Launch).Assembly;
        _ = typeof(GameContext).Assembly;
        SimulatedNetworks.Install();
        AdsSettings settings = MediationSdk.Instance.Settings.Clone();
        settings.FillRate = 1f;
        settings.LoadFailureRate = 0f;
        settings.DisplayFailureRate = 0f;
        settings.LoadSeconds = 0.2f;
        settings.RewardedSeconds = 1f;
        MediationSdk.Instance.Settings = settings;
        SceneManager.LoadScene(LaunchScene);
    }

    /// <summary>The running controller, or null before the main scene built its first level.</summary>
    public static GameCtrl? Ctrl => Context.GetContext<GameContext>()?.Get<GameCtrl>() is { IsLevelRunning: true } c ? c : null;

    /// <summary>Runs frames until the first level is built; throws after <paramref name="seconds"/> of game time.</summary>
    public static GameCtrl WaitForLevel(HeadlessHost host, double seconds = 20)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.RunUntil(() => Ctrl is not null, (int)(seconds * 60)))
        {
            throw new InvalidOperationException("the game did not build a level: " + string.Join(" | ", host.LoggedErrors));
        }

        return Ctrl!;
    }

    /// <summary>One line of state: level, money, the saved ball levels, the saved and the current obstacle hit points.</summary>
    public static string Describe(GameCtrl ctrl)
    {
        ArgumentNullException.ThrowIfNull(ctrl);
        UserManager user = UserManager.Ins;
        GameContext context = Context.GetContext<GameContext>()!;
        return string.Join(
            ";",
            "level=" + user.GameLevel.Value.ToString(CultureInfo.InvariantCulture),
            "money=" + user.GameMoney.Value.ToString("R", CultureInfo.InvariantCulture),
            "balls=" + string.Join(",", ctrl.Balls.Select(b => b.BallLevel.ToString(CultureInfo.InvariantCulture))),
            "saved=" + string.Join(",", user.LevelObstacles.Select(h => h.ToString(CultureInfo.InvariantCulture))),
            "hp=" + string.Join(",", context.Obstacles.Select(o => o.Hp.Value.ToString(CultureInfo.InvariantCulture))));
    }
}
