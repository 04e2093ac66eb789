using Carom.Framework.UI.Core;

namespace GamePlay.Game.UI;

/// <summary>The settings window's model; the toggles read the player data directly.</summary>
public sealed class Window_SettingVM : ViewModel;
