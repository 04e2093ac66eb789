using System;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.State;

/// <summary>
/// Where the game finds its windows. Until the window system installs itself in
/// <see cref="Current"/>, no window opens: each request is logged as a warning and completes at
/// once, so the game itself runs on without them.
/// </summary>
public static class GameWindows
{
    private static IGameWindows current = new Missing();

    /// <summary>The windows in use; never null.</summary>
    public static IGameWindows Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether no window system has been installed.</summary>
    public static bool IsMissing => current is Missing;

    /// <summary>Goes back to having no window system.</summary>
    public static void Reset() => current = new Missing();

    private sealed class Missing : IGameWindows
    {
        public IAsyncResult OpenLoading(IProgressResult<float> progress)
        {
            Log.Warning("No window system: Window_Loading is not opened.");
            return AsyncResult.Void();
        }

        public void CloseLoading()
        {
        }

        public void OpenMain() => Log.Warning("No window system: Window_Main is not opened.");

        public void OpenSettle(bool isVictory) => Log.Warning("No window system: Window_Settle (" + (isVictory ? "won" : "lost") + ") is not opened.");

        public void ShowToast(string text) => Log.Warning("No window system: toast \"" + text + "\" is not shown.");
    }
}
