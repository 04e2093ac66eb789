/*
 * Opens the demo window by loading its scene on a headless host, then drives it with the simulated
 * pointer and checks both the controls and the view model behind them. The constructor returns
 * only once the window's object exists, so tests can use Window at once. UIManager is shared by
 * the whole process, so Dispose closes the windows before the host goes away and the next test
 * starts with none open.
 */
using System;
using System.Numerics;
using Carom.Demos.Windows;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Core;

namespace Carom.Demos.Tests.Windows;

/// <summary>Plays the real window demo scene headless: the window opens from its asset, binds, reacts to the pointer and closes.</summary>
public sealed class WindowDemoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WindowDemoTests()
    {
        _ = typeof(WindowDemo).Name;
        SceneManager.LoadScene("Assets/Scenes/WindowDemo.scene");
        // The window can be registered before its object exists, so both are awaited, for at most
        // 30 frames. On failure the message carries the errors the host logged.
        Assert.True(host.RunUntil(() => UIManager.Ins.Get<DemoWindow>()?.Go is not null, 30), string.Join(" | ", host.LoggedErrors));
    }

    /// <summary>
    /// Looked up afresh on each use, so it throws once the window is closed.
    /// </summary>
    private static DemoWindow Window => UIManager.Ins.Get<DemoWindow>() ?? throw new InvalidOperationException("the demo window is not open");

    public void Dispose()
    {
        UIManager.Ins.CloseAll();
        host.Dispose();
    }

    [Fact]
    public void Demo_Opens_BoundToItsViewModelWithoutErrors()
    {
        Assert.Same(SceneObject.Find(UIManager.RootName), Window.Go!.Transform.Parent!.SceneObject);
        Assert.Equal("Window demo", Window.Go.Transform.Find("Panel/Title")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(0.6f, Window.Slider!.Value, 4);
        Assert.Equal("Volume 60%", Window.VolumeLabel!.Value);
        // The count starts at 2, which is why one click in the next test gives 3.
        Assert.Equal("Clicked 2 times", Window.ClicksLabel!.Value);
        Assert.Empty(host.LoggedErrors);
    }

    [Fact]
    public void AddButton_Clicked_CountsThroughTheCommand()
    {
        host.Advance(0.5);
        Click((RectTransform)Window.AddButton!.Transform);
        Assert.Equal("Clicked 3 times", Window.ClicksLabel!.Value);
    }

    [Fact]
    public void Slider_Pressed_WritesTheViewModelAndItsLabel()
    {
        // The press is placed along HandleArea, a quarter of its width from the left edge: with a
        // left edge at 100 and a width of 200 that is x = 150, for a value of 0.25.
        Rect track = ((RectTransform)Window.Slider!.Transform.Find("HandleArea")!).WorldRect;
        PressAt(new Vector2(track.XMin + (track.Width * 0.25f), track.Center.Y));
        var vm = (DemoWindowVM)Window.ViewModel!;
        Assert.Equal(0.25f, vm.Volume.Value, 2);
        Assert.Equal("Volume 25%", Window.VolumeLabel!.Value);
    }

    [Fact]
    public void CloseButton_Clicked_ClosesTheWindow()
    {
        // Kept in a local because the Window property throws after the close, while the checks
        // below still need the old instance.
        DemoWindow window = Window;
        host.Advance(0.5);
        Click((RectTransform)window.Go!.Transform.Find("Panel/CloseButton")!);
        // Runs one more frame after the tap before the window and its object are checked.
        host.Step();
        Assert.True(window.IsDisposed);
        Assert.True(window.Go.IsDestroyed);
        Assert.Null(UIManager.Ins.Get<DemoWindow>());
    }

    private void Click(RectTransform target) => PressAt(target.WorldRect.Center);

    private void PressAt(Vector2 canvasPoint) => SimulatedPointer.Click(host, Canvas.All[0], canvasPoint);
}
