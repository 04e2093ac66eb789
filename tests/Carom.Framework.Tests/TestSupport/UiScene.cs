using System;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Framework.Async.Execution;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>A fresh headless engine with one canvas (reference 1080 x 1920 in a 540 x 960 window) and an event system, for widget-level tests.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = new HeadlessHost();
        Executors.Create(true, true);
        SceneObject root = SceneObject.Create<RectTransform>("Canvas");
        Canvas = root.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.UpdateSize();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>An element under <paramref name="parent"/> (the canvas when null), its centre at <paramref name="center"/> from the parent's bottom-left.</summary>
    public RectTransform Element(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.Transform.SetParent(parent ?? Canvas.RectTransform, worldPositionStays: false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return rt;
    }

    /// <summary>A new element carrying a <typeparamref name="T"/>.</summary>
    public T Add<T>(string name, Vector2? center = null, Vector2? size = null, RectTransform? parent = null)
        where T : Component, new() => Element(name, center ?? new Vector2(540f, 960f), size ?? new Vector2(200f, 100f), parent).SceneObject.AddComponent<T>();

    public void PointAt(Vector2 canvasPoint)
    {
        Vector2 pixel = Canvas.Scaling.CanvasToScreen(canvasPoint, Host.Backend.ScreenHeight);
        Host.Backend.Input.MoveTo(pixel.X, pixel.Y);
    }

    public void Press() => Host.Backend.Input.PressButton();

    public void Release() => Host.Backend.Input.ReleaseButton();

    public void Dispose() => Host.Dispose();
}
