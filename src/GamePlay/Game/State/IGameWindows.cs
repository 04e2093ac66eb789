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

    /// <summary>
    /// Readies the main window while the loading window is up, so that <see cref="OpenMain"/>
    /// shows it at once; nothing is shown. Does nothing where there is nothing to ready.
    /// </summary>
    void PrepareMain()
    {
    }

    /// <summary>Opens the main window.</summary>
    void OpenMain();

    /// <summary>Opens the settle window reporting a won (<paramref name="isVictory"/> true) or lost level.</summary>
    void OpenSettle(bool isVictory);

    /// <summary>Shows a short message over the game.</summary>
    void ShowToast(string text);
}
