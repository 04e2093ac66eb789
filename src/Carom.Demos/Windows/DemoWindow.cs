using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Windows;

/// <summary>
/// A small window of the window system: its title label shows the view model's title, its slider
/// is bound both ways to the volume (a label shows the volume), its button adds one to the click
/// count, and its close button closes it.
/// </summary>
[UI(Path)]
public sealed class DemoWindow : View
{
    public const string Path = "Assets/Res/UI/Demo/DemoWindow.prefab";

    [TransformPath("Panel/Title")]
    private CustomText? title;

    [TransformPath("Panel/VolumeLabel")]
    private Text? volumeLabel;

    [TransformPath("Panel/Slider")]
    private CustomSlider? slider;

    [TransformPath("Panel/AddButton")]
    private CustomButton? addButton;

    [TransformPath("Panel/ClicksLabel")]
    private Text? clicksLabel;

    [TransformPath("Panel/CloseButton")]
    private CustomButton? closeButton;

    public Slider? Slider => slider;

    public CustomButton? AddButton => addButton;

    public Text? ClicksLabel => clicksLabel;

    public Text? VolumeLabel => volumeLabel;

    protected override void OnVmChange()
    {
        if (ViewModel is not DemoWindowVM vm || title is null || volumeLabel is null || slider is null || addButton is null || clicksLabel is null || closeButton is null)
        {
            return;
        }

        Binding.Bind(title, vm.Title);
        Binding.TwoWayBind(slider, vm.Volume);
        Binding.Bind(volumeLabel, vm.Volume, v => "Volume " + (int)System.MathF.Round(v * 100f) + "%");
        Binding.BindCommand(addButton, () => vm.Clicks.Value++);
        Binding.Bind(clicksLabel, vm.Clicks, c => c == 1 ? "Clicked once" : "Clicked " + c + " times");
        Binding.BindCommand(closeButton, Close);
    }
}
