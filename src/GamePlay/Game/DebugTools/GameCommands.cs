using System;
using System.Globalization;
using Carom.Engine.Commands;
using GamePlay.Game.Controller;
using GamePlay.Game.Player;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// The in-game console's game commands: "AddGameMoney c" adds c to the money; "StepToLevel c"
/// builds level c afresh and makes it the player's level. Registering again replaces them.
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
            UserManager.Ins.GameMoney.Value += c;
            return "money " + UserManager.Ins.GameMoney.Value.ToString(CultureInfo.InvariantCulture);
        });
        CommandRegistry.Register(StepToLevel, "跳转到指定关卡", (int c) =>
        {
            if (c < 1)
            {
                throw new ArgumentOutOfRangeException(nameof(c), c, "Levels start at 1.");
            }

            GameCtrl controller = ctrl() ?? throw new InvalidOperationException("The level has not been built yet.");
            controller.LevelInit(c, true);
            UserManager.Ins.GameLevel.Value = c;
            return "level " + c.ToString(CultureInfo.InvariantCulture);
        });
    }
}
