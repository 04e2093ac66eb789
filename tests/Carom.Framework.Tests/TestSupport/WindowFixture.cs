using System;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Framework.Assets.Patch;
using Carom.Framework.Assets.Resources;
using Carom.Framework.Async.Result;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// A fresh engine with a copy of the real content, a "UIRoot" canvas (reference 1080 x 1920 in a
/// 540 x 960 window), an event system, and a window manager of its own that took the root over.
/// Window assets load by their full content keys. Tests that write window assets put them here.
/// With <c>shared</c> the fixture takes over the running game's manager (<c>UIManager.Ins</c>),
/// which ready-made windows open through; it goes with the fixture's engine runtime.
/// </summary>
internal sealed class WindowFixture : IDisposable
{
    /// <summary>A full-canvas window with a title label, a slider, a custom button with a caption and an image.</summary>
    public const string WindowKey = "Assets/Res/UI/Test/TestWindow.prefab";

    public WindowFixture(bool shared = false)
    {
        Sandbox = new ContentSandbox();
        Res.DefaultResType = typeof(PatchRes);
        SceneObject root = SceneObject.Create<RectTransform>(UIManager.RootName);
        Canvas = root.AddComponent<Canvas>();
        SceneObject events = SceneObject.Create<RectTransform>("EventSystem");
        events.Transform.SetParent(root.Transform, worldPositionStays: false);
        events.AddComponent<EventSystem>();
        Canvas.UpdateSize();
        Sandbox.Write(WindowKey, WindowPrefab);
        Manager = shared ? UIManager.Ins : new UIManager();
        Manager.Init();
    }

    public ContentSandbox Sandbox { get; }

    public HeadlessHost Host => Sandbox.Host;

    public Canvas Canvas { get; }

    public UIManager Manager { get; }

    public void Register<T>()
        where T : View => Manager.CheckType(typeof(T));

    /// <summary>Opens a window and steps frames until its result is done.</summary>
    public T Open<T>(ViewModel? vm = null)
        where T : View, new()
    {
        IProgressResult<float, View> result = Manager.OpenAsync<T>(vm);
        Assert.True(Host.RunUntil(() => result.IsDone, 30), "the window did not load");
        Assert.Null(result.Exception);
        return (T)result.Result;
    }

    /// <summary>Moves the simulated pointer to a canvas point.</summary>
    public void PointAt(Vector2 canvasPoint)
    {
        Vector2 pixel = Canvas.Scaling.CanvasToScreen(canvasPoint, Host.Backend.ScreenHeight);
        Host.Backend.Input.MoveTo(pixel.X, pixel.Y);
    }

    /// <summary>Presses and releases the simulated pointer at a canvas point, a frame each.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        PointAt(canvasPoint);
        Host.Step();
        Host.Backend.Input.PressButton();
        Host.Step();
        Host.Backend.Input.ReleaseButton();
        Host.Step();
    }

    public void Dispose() => Sandbox.Dispose();

    private const string WindowPrefab = """
        {
          "name": "TestWindow",
          "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
          "components": [ { "type": "Image", "fields": { "color": "#20304080" } } ],
          "children": [
            { "name": "Panel", "transform": { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [800, 600] } },
              "children": [
                { "name": "Title", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [700, 80] } }, "components": [ { "type": "Text", "fields": { "text": "from the asset" } } ] }
              ] },
            { "name": "Slider", "transform": { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [0, -400], "sizeDelta": [600, 40] } },
              "components": [ { "type": "Image" }, { "type": "Slider" } ] },
            { "name": "Button", "transform": { "type": "RectTransform", "fields": { "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "anchoredPosition": [0, -600], "sizeDelta": [400, 120] } },
              "components": [ { "type": "Image" }, { "type": "CustomButton" } ],
              "children": [ { "name": "Label", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [380, 100] } }, "components": [ { "type": "Text", "fields": { "text": "Go" } } ] } ] },
            { "name": "Icon", "transform": { "type": "RectTransform", "fields": { "sizeDelta": [100, 100] } }, "components": [ { "type": "Image" } ] }
          ]
        }
        """;
}
