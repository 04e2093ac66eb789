using System;
using System.Collections.Generic;
using Carom.Engine.Commands;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Platform.Ads;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Controller;
using GamePlay.Game.State;
using GamePlay.Game.UI;

namespace GamePlay.Game.Controls;

/// <summary>
/// The game's keys and its pause, on the main window for as long as it is open. Each frame it
/// first brings the pause up to date (a full-screen advert, the settings window, a dialog, the
/// window in the background), then reads the keys: Escape closes the top window or opens the
/// settings, 1 to 4 buy (holding repeats), Space holds the speed boost, P pauses, F11 switches
/// full screen. Keys are left alone while the player types (the debug console or a text field
/// has them), the shop and boost keys while a window or an advert covers the game, and Space
/// while a widget has the keyboard focus. Holding a
/// shop button repeats its purchase here too. Main thread only.
/// </summary>
public sealed class GameKeys : Behaviour
{
    private GameContext? context;
    private IReadOnlyList<ShopControl> shop = [];
    private Action openSettings = static () => { };
    private bool typingLastFrame;

    /// <summary>Wires the keys to the game's shared state, the four shop controls (keys 1 to 4) and the way to open the settings.</summary>
    public void Bind(GameContext gameContext, IReadOnlyList<ShopControl> controls, Action openSettingsWindow)
    {
        context = gameContext ?? throw new ArgumentNullException(nameof(gameContext));
        shop = controls ?? throw new ArgumentNullException(nameof(controls));
        openSettings = openSettingsWindow ?? throw new ArgumentNullException(nameof(openSettingsWindow));
    }

    /// <summary>
    /// Escape: closes a full-screen advert that may be closed (one that may not stays); else
    /// cancels the top dialog; else collects the away earnings on offer (their plain amount, as
    /// its "COLLECT" does); else closes the settings window; else opens the settings.
    /// </summary>
    public static EscapeResult PressEscape(UIManager ui, IMediationSdk sdk, Action openSettings)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(sdk);
        ArgumentNullException.ThrowIfNull(openSettings);
        if (sdk.CurrentAdvert is { IsClosed: false } advert)
        {
            return advert.Close() ? EscapeResult.ClosedAdvert : EscapeResult.AdvertNotClosable;
        }

        switch (TopClosable(ui))
        {
            case AlertDialogView dialog:
                dialog.Cancel();
                return EscapeResult.ClosedDialog;
            case Window_Away away:
                away.Collect();
                return EscapeResult.CollectedAway;
            case Window_Setting settings:
                ui.Close(settings);
                return EscapeResult.ClosedSettings;
            default:
                openSettings();
                return EscapeResult.OpenedSettings;
        }
    }

    /// <summary>Brings every automatic pause reason up to date: advert, settings, dialog, background.</summary>
    public static void UpdatePause(GamePause pause, UIManager ui, IMediationSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(pause);
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(sdk);
        pause.Set(PauseReason.Advert, sdk.CurrentAdvert is { IsClosed: false });
        pause.Set(PauseReason.Settings, ui.Get<Window_Setting>() is not null);
        // The away-earnings offer waits for the player like a dialog: the level must not run out under it.
        pause.Set(PauseReason.Dialog, TopDialog(ui) is not null || ui.Get<Window_Away>() is { IsDisposed: false });
        pause.Set(PauseReason.Background, GameSettings.Current.PauseInBackground.Value && (!Application.IsFocused || Application.IsPaused));
    }

    protected override void Update()
    {
        if (context is null)
        {
            return;
        }

        UIManager ui = UIManager.Ins;
        IMediationSdk sdk = PlatformNetworks.Ads;
        GamePause pause = context.Pause;
        UpdatePause(pause, ui, sdk);

        // A key that closed the console or left a text field this frame is not the game's either.
        bool typing = IsTyping();
        bool keys = !typing && !typingLastFrame;
        typingLastFrame = typing;
        bool covered = IsCovered(ui, sdk);
        bool shopKeys = keys && !covered;
        float now = Time.UnscaledTime;
        for (int i = 0; i < shop.Count; i++)
        {
            ShopControl control = shop[i];
            bool pressed = shopKeys && UserInput.GetKeyDown(control.Key);
            bool repeat = control.KeyHold.Update(shopKeys && UserInput.GetKey(control.Key), now, control.Affordable);
            if (pressed || repeat)
            {
                control.Buy();
            }

            if (control.Button is { } button && control.ButtonHold.Update(button.IsPointDown && button.IsActiveAndEnabled && button.IsInteractable(), now, control.Affordable))
            {
                control.Buy();
            }
        }

        if (!keys)
        {
            return;
        }

        if (UserInput.GetKeyDown(KeyCode.Escape))
        {
            PressEscape(ui, sdk, openSettings);
        }

        if (UserInput.GetKeyDown(KeyCode.P))
        {
            pause.TogglePlayer();
        }

        if (UserInput.GetKeyDown(KeyCode.F11))
        {
            Screen.FullScreen = !Screen.FullScreen;
        }

        // A widget the keyboard reached (Tab, arrows) takes Space as its own press.
        if (!covered && !pause.IsPaused.Value && !EventSystem.IsKeyboardFocused && UserInput.GetKey(KeyCode.Space) && context.Get<GameCtrl>() is { } ctrl)
        {
            context.GameState.Value = GameState.NormalTime;
            ctrl.AddSpeedOnTime(GameCtrl.BoostSeconds);
        }
    }

    /// <summary>The window's close button (or any other end of the loop): the progress is written before the engine goes down.</summary>
    protected override void OnApplicationQuit() => GameQuit.Flush();

    /// <summary>The top window Escape closes: the latest dialog, else the away-earnings window (it lies over the settings), else the settings window; null when none is open.</summary>
    private static View? TopClosable(UIManager ui) =>
        (View?)TopDialog(ui) ?? (ui.Get<Window_Away>() is { IsDisposed: false } away ? away : ui.Get<Window_Setting>());

    private static AlertDialogView? TopDialog(UIManager ui)
    {
        IReadOnlyList<View> open = ui.OpenedViews;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (open[i] is AlertDialogView { IsDisposed: false } dialog)
            {
                return dialog;
            }
        }

        return null;
    }

    /// <summary>Whether something lies over the main window: any other window of the game (toasts aside) or a full-screen advert.</summary>
    private static bool IsCovered(UIManager ui, IMediationSdk sdk)
    {
        if (sdk.CurrentAdvert is { IsClosed: false })
        {
            return true;
        }

        IReadOnlyList<View> open = ui.OpenedViews;
        for (int i = 0; i < open.Count; i++)
        {
            View view = open[i];
            if (view is not Window_Main && !view.IsDisposed && view.UILevel != UILevel.Toast)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsTyping() =>
        DebugConsole.Instance is { IsOpen: true }
        || EventSystem.Current?.CurrentSelected?.GetComponent<InputField>() is not null;
}
