using System;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;

namespace Carom.TestSupport;

/// <summary>A fresh headless engine with a 540 x 960 window, a canvas (reference 1080 x 1920, so half scale) and an event system.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new HeadlessHost();
        SceneObject root = SceneObject.Create<RectTransform>("Canvas");
        Canvas = root.AddComponent<Canvas>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Canvas.UpdateSize();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    /// <summary>An element under <paramref name="parent"/> (the canvas when null) with a fixed size, its pivot at <paramref name="center"/> in the parent's bottom-left-based space.</summary>
    public RectTransform Element(string name, Vector2 center, Vector2 size, RectTransform? parent = null)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.Transform.SetParent(parent ?? Root, worldPositionStays: false);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return rt;
    }

    public T Add<T>(RectTransform rt)
        where T : Component, new() => rt.SceneObject.AddComponent<T>();

    /// <summary>Moves the simulated pointer to a canvas point.</summary>
    public void PointAt(Vector2 canvasPoint) => SimulatedPointer.PointAt(Host, Canvas, canvasPoint);

    /// <summary>Points at <paramref name="canvasPoint"/>, presses for one frame and releases on the next.</summary>
    public void Click(Vector2 canvasPoint) => SimulatedPointer.Click(Host, Canvas, canvasPoint);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        PointAt(from);
        Host.Step();
        Host.Backend.Input.PressButton();
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            PointAt(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }

        if (release)
        {
            Host.Backend.Input.ReleaseButton();
            Host.Step();
        }
    }

    public void Dispose() => Host.Dispose();
}
