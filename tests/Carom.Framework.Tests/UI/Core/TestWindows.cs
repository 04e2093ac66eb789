/*
 * Supplies the windows and the view model that the UI manager tests open. JournalWindow records
 * its hooks and binds a TestVm to its controls, and its subclasses reuse the same asset while
 * changing only the level or whether the class is single. Two further windows cover failure: one
 * has members that cannot all be filled, the other names an asset that does not exist.
 */
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Core;

/// <summary>The view model of the test windows: a title, a volume and a click counter.</summary>
public sealed class TestVm : ViewModel
{
    public ObservableProperty<string> Title { get; } = new("title");

    public ObservableProperty<float> Volume { get; } = new(0.25f);

    public int Clicks { get; set; }

    /// <summary>
    /// Stays null unless a test sets it. Sharing one list with a window's OnDestroy handler lets a
    /// test see which of the two ran first.
    /// </summary>
    public List<string>? Journal { get; set; }

    public override void OnViewDestroy() => Journal?.Add("vm.OnViewDestroy");
}

/// <summary>A window that notes every hook in its journal and binds the title, the volume (both ways) and the button.</summary>
[UI(WindowFixture.WindowKey)]
public class JournalWindow : View
{
    [TransformPath("Panel/Title")]
    public Text? Title;

    [TransformPath("Slider")]
    public Slider? Slider;

    [TransformPath("Button")]
    public CustomButton? Button;

    /// <summary>
    /// Uses the same path as Button: the type of the member decides whether the component or the
    /// scene object itself is stored.
    /// </summary>
    [TransformPath("Button")]
    public SceneObject? ButtonObject;

    public List<string> Journal { get; } = [];

    public string Name { get; set; } = "w";

    /// <summary>
    /// Starts at -1 so that a hook that never ran differs from one that ran with 0 bindings.
    /// </summary>
    public int BindingsAtVmChange { get; private set; } = -1;

    protected internal override void Start() => Journal.Add(Name + ".Start");

    protected internal override void OnShow() => Journal.Add(Name + ".OnShow");

    protected internal override void OnHide() => Journal.Add(Name + ".OnHide");

    protected internal override void OnClose() => Journal.Add(Name + ".OnClose");

    protected internal override void OnVmChange()
    {
        Journal.Add(Name + ".OnVmChange");
        // Counted before the new bindings are made, so 0 shows that those of the previous model
        // were already cleared.
        BindingsAtVmChange = Binding.ClearableCount;
        // Without a TestVm, or with a control missing, nothing is bound, but the call is still in
        // the journal.
        if (ViewModel is TestVm vm && Title is not null && Slider is not null && Button is not null)
        {
            Binding.Bind(Title, vm.Title);
            Binding.TwoWayBind(Slider, vm.Volume);
            Binding.BindCommand(Button, () => vm.Clicks++);
        }
    }
}

[UI(WindowFixture.WindowKey)]
public sealed class CommonWindow : JournalWindow
{
    /// <summary>
    /// Several instances can be open together, so they are reached by reference and not by class.
    /// </summary>
    public override bool IsSingle => false;
}

[UI(WindowFixture.WindowKey)]
public sealed class PopWindow : JournalWindow
{
    public override UILevel UILevel => UILevel.Pop;

    public override bool IsSingle => false;
}

[UI(WindowFixture.WindowKey)]
public sealed class ToastWindow : JournalWindow
{
    /// <summary>
    /// Only the level changes; IsSingle stays as inherited, unlike in PopWindow.
    /// </summary>
    public override UILevel UILevel => UILevel.Toast;
}

[UI(WindowFixture.WindowKey)]
public sealed class FullScreenWindow : JournalWindow
{
    public override UILevel UILevel => UILevel.FullScreen;
}

/// <summary>A single window whose members point at a child that is missing between two that exist.</summary>
[UI(WindowFixture.WindowKey)]
public sealed class BrokenPathWindow : View
{
    [TransformPath("Panel/Title")]
    public Text? First;

    [TransformPath("Panel/Nowhere")]
    public Text? Missing;

    /// <summary>
    /// The path exists, since Last uses it too, but the object has no Slider, so this member stays
    /// null.
    /// </summary>
    [TransformPath("Icon")]
    public Slider? WrongKind;

    [TransformPath("Icon")]
    public Image? Last;

    protected internal override void OnVmChange()
    {
    }
}

[UI("Assets/Res/UI/Test/Missing.prefab")]
public sealed class MissingAssetWindow : View
{
    protected internal override void OnVmChange()
    {
    }
}
