using Carom.Engine.Scene;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Execution;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Windows;

/// <summary>
/// Opens the demo window through the window manager. When start-up has not handed the manager a
/// canvas (the scene was loaded on its own), it does start-up's part: window assets load by their
/// content keys and the manager takes over this scene's "UIRoot".
/// </summary>
public sealed class WindowDemo : Behaviour
{
    /// <summary>The view model the demo window shows.</summary>
    public DemoWindowVM ViewModel { get; } = new();

    protected override void Start()
    {
        Executors.Create(true, true);
        UIManager manager = UIManager.Ins;
        manager.CheckType(typeof(DemoWindow));
        if (manager.Canvas is null || manager.Canvas.IsDestroyed)
        {
            // Standing in for start-up: window assets load by their content keys.
            Res.DefaultResType = typeof(PatchRes);
            manager.Init();
        }

        ViewModel.Clicks.Value = 2;
        manager.OpenAsync<DemoWindow>(ViewModel);
    }
}
