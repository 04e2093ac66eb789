using System;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;

namespace GamePlay.Game.State;

/// <summary>
/// Where the game finds its windows. Until the window system installs itself in
/// <see cref="Current"/> (in each engine runtime), no window opens: each request is logged as a warning and completes at
/// once, so the game itself runs on without them.
/// </summary>
public static class GameWindows
{
    /// <summary>The windows in use; never null.</summary>
    public static IGameWindows Current
    {
        get => Carom.Engine.Loop.EngineRuntime.Services.Get<Installed>().Windows;
        set => Carom.Engine.Loop.EngineRuntime.Services.Get<Installed>().Windows = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Whether no window system has been installed.</summary>
    public static bool IsMissing => Current is Missing;

    // The window system of one engine runtime.
    private sealed class Installed
    {
        public IGameWindows Windows = new Missing();
    }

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
