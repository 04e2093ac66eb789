using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Platform;

namespace Carom.Engine.Input;

/// <summary>
/// One runtime's input, behind <see cref="UserInput"/> (which states the contract); a new runtime
/// has a new one, with nothing held and no frame read yet.
/// </summary>
internal sealed class InputState
{
    private InputFrame current = new();
    private InputFrame previous = new();
    private Vector2 pointerDelta;
    private float horizontal;
    private float vertical;
    private bool hasFrame;
    private string typedText = string.Empty;
    private bool[] fingerDown = new bool[InputFrame.MaxTouches];
    private bool[] fingerDownBefore = new bool[InputFrame.MaxTouches];
    private Vector2[] fingerAt = new Vector2[InputFrame.MaxTouches];
    private Vector2[] fingerAtBefore = new Vector2[InputFrame.MaxTouches];
    private readonly Touch[] touches = new Touch[InputFrame.MaxTouches];
    private int touchCount;

    /// <summary>Pointer position in window pixels (origin top-left, y down).</summary>
    public Vector2 MousePosition => current.PointerPosition;

    /// <summary>Pointer movement since the previous frame, in window pixels (y down).</summary>
    public Vector2 MouseDelta => pointerDelta;

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public Vector2 MouseScrollDelta => current.Scroll;

    /// <summary>The characters typed this frame (text input for fields).</summary>
    public string InputString => typedText;

    /// <summary>True when any key or mouse button is held.</summary>
    public bool AnyKey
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
    public int TouchCount => touchCount;

    /// <summary>True when the platform reports touches (a phone platform).</summary>
    public bool TouchSupported => Application.IsMobilePlatform;

    public bool GetMouseButton(int button) => current.GetButton(button);

    /// <summary>True in the frame the button went down.</summary>
    public bool GetMouseButtonDown(int button) => current.GetButton(button) && !previous.GetButton(button);

    /// <summary>True in the frame the button came up.</summary>
    public bool GetMouseButtonUp(int button) => !current.GetButton(button) && previous.GetButton(button);

    public bool GetKey(KeyCode key) => current.GetKey(key);

    public bool GetKeyDown(KeyCode key) => current.GetKey(key) && !previous.GetKey(key);

    public bool GetKeyUp(KeyCode key) => !current.GetKey(key) && previous.GetKey(key);

    /// <summary>Touch <paramref name="index"/> of <see cref="TouchCount"/>.</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No touch has that index.");
        }

        return touches[index];
    }

    /// <summary>The axis value: smoothed for the keyboard axes; unknown names give 0.</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        UserInput.HorizontalAxis => horizontal,
        UserInput.VerticalAxis => vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>The axis value without smoothing: -1, 0 or 1 for the keyboard axes; unknown names give 0.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        UserInput.HorizontalAxis => KeyAxis(KeyCode.LeftArrow, KeyCode.A, KeyCode.RightArrow, KeyCode.D),
        UserInput.VerticalAxis => KeyAxis(KeyCode.DownArrow, KeyCode.S, KeyCode.UpArrow, KeyCode.W),
        UserInput.MouseXAxis => pointerDelta.X,
        UserInput.MouseYAxis => -pointerDelta.Y,
        UserInput.ScrollWheelAxis => current.Scroll.Y,
        _ => 0f,
    };

    /// <summary>
    /// Reads a new frame from <paramref name="source"/>: the previous frame's state becomes the
    /// reference for presses and releases. Backends call it once per frame, first thing.
    /// </summary>
    public void BeginFrame(IInputSource source)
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
        horizontal = Approach(horizontal, GetAxisRaw(UserInput.HorizontalAxis), dt);
        vertical = Approach(vertical, GetAxisRaw(UserInput.VerticalAxis), dt);
    }

    private void ReadTouches()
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

    private float KeyAxis(KeyCode negative, KeyCode negativeAlt, KeyCode positive, KeyCode positiveAlt)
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

        float step = UserInput.AxisSensitivity * dt;
        return value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);
    }
}
