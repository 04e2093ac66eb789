using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Windows;

/// <summary>The demo window's state: a title, a volume from 0 to 1 and a click count.</summary>
public sealed class DemoWindowVM : ViewModel
{
    public ObservableProperty<string> Title { get; } = new("Window demo");

    public ObservableProperty<float> Volume { get; } = new(0.6f);

    public ObservableProperty<int> Clicks { get; } = new(0);
}
