using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace GamePlay.Game.UI;

/// <summary>The settle window's model: whether the level just played was won.</summary>
public sealed class Window_SettleVM : ViewModel
{
    public Window_SettleVM(bool isVictory)
    {
        IsVictory = new ObservableProperty<bool>(isVictory);
    }

    /// <summary>True for a won level, false for a lost one.</summary>
    public ObservableProperty<bool> IsVictory { get; }
}
