using Carom.Framework.Async.Result;

namespace GamePlay.Game.State;

/// <summary>
/// The game's windows as the game's rules open them: the loading window over the entry's wait, the
/// main window, the settle window at the end of a level, and a short toast. The window system
/// supplies the real implementation through <see cref="GameWindows.Current"/>.
/// </summary>
public interface IGameWindows
{
    /// <summary>Opens the loading window following <paramref name="progress"/>; the result completes once it is open.</summary>
    IAsyncResult OpenLoading(IProgressResult<float> progress);

    /// <summary>Closes the loading window if it is open.</summary>
    void CloseLoading();

    /// <summary>Opens the main window.</summary>
    void OpenMain();

    /// <summary>Opens the settle window reporting a won (<paramref name="isVictory"/> true) or lost level.</summary>
    void OpenSettle(bool isVictory);

    /// <summary>Shows a short message over the game.</summary>
    void ShowToast(string text);
}
