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
/// player's level. Registering again replaces them.
/// </summary>
public static class GameCommands
{
    /// <summary>The command that adds money.</summary>
    public const string AddGameMoney = "AddGameMoney";

    /// <summary>The command that jumps to a level.</summary>
    public const string StepToLevel = "StepToLevel";

    /// <summary>Registers both commands; <paramref name="ctrl"/> gives the running controller, or null before the level is built.</summary>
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
    }
}
