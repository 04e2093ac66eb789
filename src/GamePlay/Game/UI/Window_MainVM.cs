using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace GamePlay.Game.UI;

/// <summary>The main window's model: the window reads the game context and the player data directly.</summary>
public sealed class Window_MainVM : ViewModel
{
    /// <summary>A damage-per-second figure kept for the window; the window shows the controller's own figure instead.</summary>
    public ObservableProperty<float> DPS { get; } = new(0f);
}
