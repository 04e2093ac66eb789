using System;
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
/// On a phone platform the primary mouse button also appears as touch 0.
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

    private static InputFrame current = new();
    private static InputFrame previous = new();
    private static Vector2 pointerDelta;
    private static float horizontal;
    private static float vertical;
    private static bool hasFrame;
    private static string typedText = string.Empty;
    private static bool[] fingerDown = new bool[InputFrame.MaxTouches];
    private static bool[] fingerDownBefore = new bool[InputFrame.MaxTouches];
    private static Vector2[] fingerAt = new Vector2[InputFrame.MaxTouches];
    private static Vector2[] fingerAtBefore = new Vector2[InputFrame.MaxTouches];
    private static readonly Touch[] touches = new Touch[InputFrame.MaxTouches];
    private static int touchCount;

    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public static Vector2 MousePosition => current.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in window pixels (y down).</summary>
    public static Vector2 MouseDelta => pointerDelta;

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public static Vector2 MouseScrollDelta => current.Scroll;

    /// <summary>The characters typed this frame (text input for fields).</summary>
    public static string InputString => typedText;

    /// <summary>True when any key or mouse button is held.</summary>
    public static bool AnyKey
    {
        get
        {
            for (int b = 0; b < InputFrame.ButtonCount; b++)
            {
                if (current.GetButton(b))
                {
                    return true;
                }
            }

            for (int k = 1; k < InputFrame.KeyCount; k++)
            {
                if (current.GetKey((KeyCode)k))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Touches this frame, at most two, in finger order; a finger counts in the frame it lifts
    /// (phase <see cref="TouchPhase.Ended"/>) and is gone after. None off a phone platform.
    /// </summary>
    public static int TouchCount => touchCount;

    /// <summary>True when the platform reports touches (a phone platform).</summary>
    public static bool TouchSupported => Application.IsMobilePlatform;

    public static bool GetMouseButton(int button) => current.GetButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => current.GetButton(button) && !previous.GetButton(button);

    /// <summary>True in the frame the button came up.</summary>
    public static bool GetMouseButtonUp(int button) => !current.GetButton(button) && previous.GetButton(button);

    public static bool GetKey(KeyCode key) => current.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => current.GetKey(key) && !previous.GetKey(key);

    public static bool GetKeyUp(KeyCode key) => !current.GetKey(key) && previous.GetKey(key);

    /// <summary>Touch <paramref name="index"/> of <see cref="TouchCount"/>.</summary>
    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch has that index.");
        }

        return touches[index];
    }

    /// <summary>The axis value: smoothed for the keyboard axes; unknown names give 0.</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        HorizontalAxis => horizontal,
        VerticalAxis => vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>The axis value without smoothing: -1, 0 or 1 for the keyboard axes; unknown names give 0.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        HorizontalAxis => KeyAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        VerticalAxis => KeyAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        MouseXAxis => pointerDelta.X,
        MouseYAxis => -pointerDelta.Y,
        ScrollWheelAxis => current.Scroll.Y,
        _ => 0f,
    };

    /// <summary>
    /// Reads a new frame from <paramref name="source"/>: the previous frame's state becomes the
    /// reference for presses and releases. Backends call it once per frame, first thing.
    /// </summary>
    public static void BeginFrame(IInputSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        (previous, current) = (current, previous);
        source.Read(current);
        pointerDelta = hasFrame ? current.PointerPosition - previous.PointerPosition : Vector2.Zero;
        hasFrame = true;
        typedText = current.Typed.Length == 0 ? string.Empty : current.Typed.ToString();
        ReadTouches();

        // The previous frame's length: this frame's time is read after input.
        float dt = Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.25f);
        horizontal = Approach(horizontal, GetAxisRaw(HorizontalAxis), dt);
        vertical = Approach(vertical, GetAxisRaw(VerticalAxis), dt);
    }

    /// <summary>Forgets all input, as at start-up.</summary>
    public static void Reset()
    {
        current = new InputFrame();
        previous = new InputFrame();
        pointerDelta = Vector2.Zero;
        horizontal = 0f;
        vertical = 0f;
        hasFrame = false;
        typedText = string.Empty;
        Array.Clear(fingerDown);
        Array.Clear(fingerDownBefore);
        touchCount = 0;
    }

    private static void ReadTouches()
    {
        (fingerDown, fingerDownBefore) = (fingerDownBefore, fingerDown);
        (fingerAt, fingerAtBefore) = (fingerAtBefore, fingerAt);
        touchCount = 0;
        if (!Application.IsMobilePlatform)
        {
            Array.Clear(fingerDown);
            return;
        }

        if (current.ReportsTouches)
        {
            for (int f = 0; f < InputFrame.MaxTouches; f++)
            {
                fingerDown[f] = current.GetFinger(f, out fingerAt[f]);
            }
        }
        else
        {
            Vector2 pointer = current.PointerPosition;
            bool pressed = current.GetButton(0);
            bool pinching = current.GetKey(KeyCode.LeftControl) || current.GetKey(KeyCode.RightControl);
            fingerDown[0] = pressed;
            fingerAt[0] = pointer;
            fingerDown[1] = pressed && pinching;
            fingerAt[1] = new Vector2(Screen.Width, Screen.Height) - pointer;
        }

        for (int f = 0; f < InputFrame.MaxTouches; f++)
        {
            bool down = fingerDown[f];
            bool before = fingerDownBefore[f];
            if (!down && !before)
            {
                continue;
            }

            Vector2 delta = before ? fingerAt[f] - fingerAtBefore[f] : Vector2.Zero;
            TouchPhase phase = !before ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches[touchCount++] = new Touch(f, fingerAt[f], delta, phase);
        }
    }

    private static float KeyAxis(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
    {
        float value = 0f;
        if (current.GetKey(negative) || current.GetKey(negativeAlt))
        {
            value -= 1f;
        }

        if (current.GetKey(positive) || current.GetKey(positiveAlt))
        {
            value += 1f;
        }

        return value;
    }

    private static float Approach(float value, float target, float dt)
    {
        // Reversing direction snaps through zero, as a player expects.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f)
        {
            value = 0f;
        }

        float step = AxisSensitivity * dt;
        return value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
    }
}
