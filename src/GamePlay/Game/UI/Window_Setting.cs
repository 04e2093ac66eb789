using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Typography;
using Carom.Framework.Observable;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.UI;

/// <summary>
/// The settings panel: vibration, music, sound and reduce-motion toggles over the player data's
/// <c>OpenShake</c>, <c>OpenMusic</c>, <c>OpenSound</c> and <c>ReduceMotion</c>, and the "Pause
/// in background" toggle, each showing its state (a green "ON" or
/// a grey "OFF"); the game's keys; a Quit button, which saves the progress and ends the program;
/// and a close button.
/// </summary>
[UI("Assets/Res/UI/Window_Setting.prefab")]
public sealed class Window_Setting : View
{
    /// <summary>The child of a toggle button whose colour shows its state.</summary>
    public const string StatePath = "State";

    /// <summary>The label on the state pill: "ON" or "OFF".</summary>
    public const string StateLabelPath = "State/Label";

    private static readonly Color OnColor = GamePalette.Green;
    private static readonly Color OffColor = Color.FromBytes(0x59, 0x62, 0x7F);

    [TransformPath("Bg/BtnClose")]
    private CustomButton? BtnClose;

    [TransformPath("Bg/BtnShark")]
    private CustomButton? BtnShark;

    [TransformPath("Bg/BtnMusic")]
    private CustomButton? BtnMusic;

    [TransformPath("Bg/BtnSound")]
    private CustomButton? BtnSound;

    [TransformPath("Bg/BtnMotion")]
    private CustomButton? BtnMotion;

    [TransformPath("Bg/BtnPauseBg")]
    private CustomButton? BtnPauseBg;

    [TransformPath("Bg/BtnQuit")]
    private CustomButton? BtnQuit;

    [TransformPath("Bg/KeyNames")]
    private Text? KeyNames;

    [TransformPath("Bg/KeyActions")]
    private Text? KeyActions;

    private Window_SettingVM? vm;

    /// <summary>The state text a toggle shows.</summary>
    public static string StateText(bool on) => on ? "ON" : "OFF";

    protected override void Start() => SetVm(new Window_SettingVM());

    protected override void OnVmChange()
    {
        vm = ViewModel as Window_SettingVM;
        if (vm is null)
        {
            return;
        }

        UserManager user = UserManager.Ins;
        if (BtnClose is not null)
        {
            Binding.BindCommand(BtnClose, Close);
        }

        BindToggle(BtnShark, user.OpenShake);
        BindToggle(BtnMusic, user.OpenMusic);
        BindToggle(BtnSound, user.OpenSound);
        BindToggle(BtnMotion, user.ReduceMotion);
        BindToggle(BtnPauseBg, Controls.GameSettings.Current.PauseInBackground);
        if (BtnQuit is not null)
        {
            Binding.BindCommand(BtnQuit, Controls.GameQuit.Quit);
        }

        ShowKeys();
    }

    private void ShowKeys()
    {
        var names = new System.Text.StringBuilder();
        var actions = new System.Text.StringBuilder();
        foreach ((string keys, string does) in Controls.KeyHelp.Entries)
        {
            names.Append(names.Length > 0 ? "\n" : string.Empty).Append(keys);
            actions.Append(actions.Length > 0 ? "\n" : string.Empty).Append(does);
        }

        if (KeyNames is not null)
        {
            KeyNames.Value = names.ToString();
        }

        if (KeyActions is not null)
        {
            KeyActions.Value = actions.ToString();
        }
    }

    private static void ShowState(CustomButton button, bool on)
    {
        if (button.Transform.Find(StateLabelPath)?.SceneObject.GetComponent<Text>() is { } label)
        {
            label.Value = StateText(on);
        }

        if (button.Transform.Find(StatePath)?.SceneObject.GetComponent<Image>() is { } pill)
        {
            pill.Color = on ? OnColor : OffColor;
        }
    }

    private void BindToggle(CustomButton? button, ObservableProperty<bool> setting)
    {
        if (button is null)
        {
            return;
        }

        Binding.BindCommand(button, () => setting.Value = !setting.Value);
        Binding.BindData(setting, on => ShowState(button, on));
    }
}
