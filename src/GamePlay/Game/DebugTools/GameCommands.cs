using System;
using System.Globalization;
using Carom.Engine.Commands;
using Carom.Framework.Observable;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Controller;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// The in-game console's game commands: "AddGameMoney c" adds c to the money, held within the
/// money's range (never below zero); "StepToLevel c" builds level c afresh and makes it the
/// player's level; "AddBalls n level" spawns n balls of that level (a field holds at most
/// <see cref="GameLimits.MaxBalls"/>), for trying and measuring a crowded field. Registering again replaces them.
/// </summary>
public static class GameCommands
{
    /// <summary>The command that adds money.</summary>
    public const string AddGameMoney = "AddGameMoney";

    /// <summary>The command that jumps to a level.</summary>
    public const string StepToLevel = "StepToLevel";

    /// <summary>The command that spawns balls (for trying and measuring a crowded field).</summary>
    public const string AddBalls = "AddBalls";

    /// <summary>Registers the commands; <paramref name="ctrl"/> gives the running controller, or null before the level is built.</summary>
    public static void Register(Func<GameCtrl?> ctrl)
    {
        ArgumentNullException.ThrowIfNull(ctrl);
        CommandRegistry.Register(AddGameMoney, "添加金币", (int c) =>
        {
            ObservableProperty<long> money = UserManager.Ins.GameMoney;
            long sum = money.Value + c;
            long held = GameLimits.ClampMoney(sum);
            money.Value = held;
            string text = "money " + held.ToString(CultureInfo.InvariantCulture);
            if (held != sum)
            {
                // Money is never below zero nor above the top: the command says where it was held.
                string note = sum < 0L ? " (held at 0: money can't go below zero)" : " (held at the most money, " + GameLimits.MaxMoney.ToString(CultureInfo.InvariantCulture) + ")";
                Log.Warning(AddGameMoney + " " + c.ToString(CultureInfo.InvariantCulture) + ": " + text + note);
                return text + note;
            }

            return text;
        });
        CommandRegistry.Register(StepToLevel, "跳转到指定关卡", (int c) =>
        {
            if (c < 1)
            {
                throw new ArgumentException("there is no level " + c.ToString(CultureInfo.InvariantCulture) + ": levels start at 1.");
            }

            GameCtrl controller = ctrl() ?? throw new InvalidOperationException("The level has not been built yet.");
            controller.LevelInit(c, true);
            UserManager.Ins.GameLevel.Value = c;
            return "level " + c.ToString(CultureInfo.InvariantCulture);
        });
        CommandRegistry.Register(AddBalls, "添加小球", (int count, int level) =>
        {
            GameCtrl controller = ctrl() ?? throw new InvalidOperationException("The level has not been built yet.");
            int room = GameLimits.MaxBalls - controller.Balls.Count;
            int made = Math.Clamp(count, 0, Math.Max(0, room));
            int ballLevel = GameLimits.ClampBallLevel(level);
            for (int i = 0; i < made; i++)
            {
                controller.GenBall(ballLevel);
            }

            controller.SaveData();
            string text = made.ToString(CultureInfo.InvariantCulture) + " ball(s) of level " + ballLevel.ToString(CultureInfo.InvariantCulture) + ", " + controller.Balls.Count.ToString(CultureInfo.InvariantCulture) + " in all";
            return made < count ? text + " (a field holds at most " + GameLimits.MaxBalls.ToString(CultureInfo.InvariantCulture) + ")" : text;
        });
    }
}
