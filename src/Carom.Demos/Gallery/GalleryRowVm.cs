using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Gallery;

/// <summary>One row of the gallery's lists: a name and a reward text.</summary>
public sealed class GalleryRowVm(string name, string reward) : ViewModel
{
    public ObservableProperty<string> Name { get; } = new(name);

    public ObservableProperty<string> Reward { get; } = new(reward);
}
