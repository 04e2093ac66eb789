using System;
using System.Threading.Tasks;
using Carom.Framework.Async.Result;
using Carom.Framework.Services.Logging;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.State;
using IAsyncResult = Carom.Framework.Async.Result.IAsyncResult;

namespace GamePlay.Game.UI;

/// <summary>
/// The game's windows on the window manager: the loading, main and settle windows. A window whose
/// asset cannot be opened is logged by the manager and reported to the player in a short message.
/// </summary>
public sealed class UIGameWindows : IGameWindows
{
    private readonly Func<UIManager> manager;

    public UIGameWindows(Func<UIManager>? manager = null)
    {
        this.manager = manager ?? (static () => UIManager.Ins);
    }

    public IAsyncResult OpenLoading(IProgressResult<float> progress) =>
        Watch(manager().OpenAsync<Window_Loading>(new Window_LoadingVM(progress)));

    public void CloseLoading() => manager().Close<Window_Loading>();

    public void PrepareMain() => manager().Preload(typeof(Window_Main));

    public void OpenMain() => Watch(manager().OpenAsync<Window_Main>(new Window_MainVM()));

    public void OpenSettle(bool isVictory) => Watch(manager().OpenAsync<Window_Settle>(new Window_SettleVM(isVictory)));

    /// <summary>Shows a short message in a toast over the game; the message is logged too.</summary>
    public void ShowToast(string text)
    {
        Log.Warning("Toast: " + text);
        _ = ShowToastAsync(text);
    }

    private static async Task ShowToastAsync(string text)
    {
        try
        {
            await Toast.Show(text);
        }
        catch (Exception e)
        {
            // The message is already in the log; a toast area that cannot open must not end the game.
            Log.Error("The toast could not be shown:", e.Message);
        }
    }

    private IAsyncResult Watch(IProgressResult<float, View> open)
    {
        open.Callbackable().OnCallback(r =>
        {
            if (r.Exception is not null && r.Exception is not OperationCanceledException)
            {
                ShowToast("A window could not be opened.");
            }
        });
        return open;
    }
}
