using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace GamePlay.Game.UI;

/// <summary>The away-earnings window's model: the coins on offer.</summary>
public sealed class Window_AwayVM : ViewModel
{
    public Window_AwayVM(long coins)
    {
        Coins = new ObservableProperty<long>(coins);
    }

    /// <summary>The coins earned while away, before any doubling.</summary>
    public ObservableProperty<long> Coins { get; }
}
