using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.TestSupport;

/// <summary>Clicks widgets the way a player does: through the headless backend's simulated pointer, frame by frame.</summary>
public static class SimulatedPointer
{
    /// <summary>Moves the pointer to a point of <paramref name="canvas"/>, in canvas units.</summary>
    public static void PointAt(HeadlessHost host, Canvas canvas, Vector2 canvasPoint)
    {
        Vector2 pixel = canvas.Scaling.CanvasToScreen(canvasPoint, host.Backend.ScreenHeight);
        host.Backend.Input.MoveTo(pixel.X, pixel.Y);
    }

    /// <summary>Points at <paramref name="canvasPoint"/>, presses for one frame and releases on the next.</summary>
    public static void Click(HeadlessHost host, Canvas canvas, Vector2 canvasPoint)
    {
        PointAt(host, canvas, canvasPoint);
        host.Step();
        host.Backend.Input.PressButton();
        host.Step();
        host.Backend.Input.ReleaseButton();
        host.Step();
    }

    /// <summary>Clicks the middle of <paramref name="target"/> on its root canvas.</summary>
    public static void Click(HeadlessHost host, Graphic target) => Click(host, target.RectTransform);

    /// <summary>Clicks the middle of <paramref name="target"/>'s on-screen rect, on its root canvas.</summary>
    public static void Click(HeadlessHost host, RectTransform target)
    {
        Canvas canvas = Canvas.RootCanvasOf(target) ?? throw new System.InvalidOperationException($"\"{target.SceneObject.Name}\" is on no canvas");
        canvas.UpdateSize();
        Click(host, canvas, target.WorldRect.Center);
    }
}
