/*
 * Ties a row's text widgets to the observable properties of its GalleryRowVm whenever the view
 * model changes.
 */
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Gallery;

/// <summary>The item view of the gallery's lists: binds a row's label and reward.</summary>
public sealed class GalleryRowView : View
{
    [TransformPath("Label")]
    public Text? Label { get; private set; }

    [TransformPath("Reward")]
    public RichText? Reward { get; private set; }

    protected override void OnVmChange()
    {
        // A null or different view model binds nothing.
        if (ViewModel is not GalleryRowVm vm)
        {
            return;
        }

        // Either widget may be missing; the other is still bound.
        if (Label is not null)
        {
            Binding.Bind(Label, vm.Name);
        }

        if (Reward is not null)
        {
            Binding.Bind(Reward, vm.Reward);
        }
    }
}
