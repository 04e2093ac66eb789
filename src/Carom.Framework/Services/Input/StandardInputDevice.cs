using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.Platform;
using Carom.Framework.Core;

namespace Carom.Framework.Services.Input;

/// <summary>
/// The axes from mouse and keyboard: the pointer's movement over the last update (screen pixels,
/// y up), the wheel, and the engine's smoothed arrow-key and WASD axes, which also stand for the
/// "Const" axes.
/// </summary>
public class StandardInputDevice : InputDeviceBase
{
    private Vector2 mousePosDelta;
    private Vector3 lastMousePos;

    public StandardInputDevice() => lastMousePos = MousePosition();

    /// <summary>In the editor and on desktop players (Windows, macOS, Linux).</summary>
    public override bool CanUse() => FApplication.IsEditor || FApplication.IsPC;

    /// <summary>Takes the pointer's movement since the previous update.</summary>
    public override void Update()
    {
        Vector3 now = MousePosition();
        mousePosDelta = new Vector2(now.X - lastMousePos.X, now.Y - lastMousePos.Y);
        lastMousePos = now;
    }

    public override float MouseX() => mousePosDelta.X;

    public override float MouseY() => mousePosDelta.Y;

    public override float MouseScrollWheel() => UserInput.GetAxis(UserInput.ScrollWheelAxis);

    public override float Horizontal() => UserInput.GetAxis(UserInput.HorizontalAxis);

    public override float HorizontalConst() => Horizontal();

    public override float Vertical() => UserInput.GetAxis(UserInput.VerticalAxis);

    public override float VerticalConst() => Vertical();

    /// <summary>The pointer in screen pixels with y up from the bottom, z 0.</summary>
    private static Vector3 MousePosition()
    {
        Vector2 pointer = UserInput.MousePosition;
        return new Vector3(pointer.X, Screen.Height - pointer.Y, 0f);
    }
}
