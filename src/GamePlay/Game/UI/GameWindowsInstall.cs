using Carom.Framework.Core;
using GamePlay.Game.State;

namespace GamePlay.Game.UI;

/// <summary>
/// Puts the game's windows on the window manager once the managers have started, before the main
/// scene is entered.
/// </summary>
[GameStartAfterManager]
public static class GameWindowsInstall
{
    [GameStartAfterManager]
    public static void Install() => GameWindows.Current = new UIGameWindows();
}
