using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Input;

/// <summary>
/// The input of the current frame, read on the main thread. A backend feeds it once per frame,
/// in the loop's input phase, with <see cref="BeginFrame"/>; everything here then holds for the
/// whole frame. Pointer positions are window pixels, origin top-left, y down. Axes: "Horizontal"
/// and "Vertical" from the arrow keys and WASD (-1 to 1, smoothed; <see cref="GetAxisRaw"/> is
/// not), "Mouse X" and "Mouse Y" (pointer movement in pixels, y up), "Mouse ScrollWheel".
/// On a phone platform the primary mouse button also appears as touch 0. Each runtime has its
/// own input: a new one starts with nothing held.
/// </summary>
public static class UserInput
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";
    public const string MouseXAxis = "Mouse X";
    public const string MouseYAxis = "Mouse Y";
    public const string ScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>How fast a smoothed axis moves toward its target, in units per second.</summary>
    public const float AxisSensitivity = 3f;

    private static InputState State => World.Current.Input;

    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Pointer movement since the previous frame, in window pixels (y down).</summary>
    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;

    /// <summary>The characters typed this frame (text input for fields).</summary>
    public static string InputString => State.InputString;

    /// <summary>True when any key or mouse button is held.</summary>
    public static bool AnyKey => State.AnyKey;

    /// <summary>
    /// Touches this frame, at most two, in finger order; a finger counts in the frame it lifts
    /// (phase <see cref="TouchPhase.Ended"/>) and is gone after. None off a phone platform.
    /// </summary>
    public static int TouchCount => State.TouchCount;

    /// <summary>True when the platform reports touches (a phone platform).</summary>
    public static bool TouchSupported => Application.IsMobilePlatform;

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>Touch <paramref name="index"/> of <see cref="TouchCount"/>.</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The axis value: smoothed for the keyboard axes; unknown names give 0.</summary>
    public static float GetAxis(string axisName) => State.GetAxis(axisName);

    /// <summary>The axis value without smoothing: -1, 0 or 1 for the keyboard axes; unknown names give 0.</summary>
    public static float GetAxisRaw(string axisName) => State.GetAxisRaw(axisName);

    /// <summary>
    /// Reads a new frame from <paramref name="source"/>: the previous frame's state becomes the
    /// reference for presses and releases. Backends call it once per frame, first thing.
    /// </summary>
    public static void BeginFrame(IInputSource source) => State.BeginFrame(source);
}
