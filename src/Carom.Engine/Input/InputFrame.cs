using System;
using System.Numerics;
using System.Text;

namespace Carom.Engine.Input;

/// <summary>
/// What an input source reports for one frame: the pointer in window pixels (origin top-left,
/// y down), which mouse buttons are held, the scroll wheel's movement, which keys are held and
/// the characters typed since the last frame. The facade derives presses and releases from two
/// consecutive frames.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Mouse buttons tracked: 0 primary, 1 secondary, 2 middle.</summary>
    public const int ButtonCount = 3;

    /// <summary>Fingers tracked at once on a phone platform.</summary>
    public const int MaxTouches = 2;

    internal static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] buttons = new bool[ButtonCount];
    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] fingers = new bool[MaxTouches];
    private readonly Vector2[] fingerPositions = new Vector2[MaxTouches];

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Scroll wheel movement this frame: y positive away from the user (scroll up).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>
    /// True when the source reports fingers itself (<see cref="SetFinger"/>); otherwise a phone
    /// platform derives them from the mouse (see <see cref="UserInput.TouchCount"/>).
    /// </summary>
    public bool ReportsTouches { get; set; }

    /// <summary>Characters typed since the previous frame, in order.</summary>
    public StringBuilder Typed { get; } = new();

    public bool GetButton(int button) => (uint)button < ButtonCount && buttons[button];

    public void SetButton(int button, bool held)
    {
        if ((uint)button < ButtonCount)
        {
            buttons[button] = held;
        }
    }

    public bool GetKey(KeyCode key) => (uint)key < (uint)KeyCount && keys[(int)key];

    public void SetKey(KeyCode key, bool held)
    {
        if ((uint)key < (uint)KeyCount && key != KeyCode.None)
        {
            keys[(int)key] = held;
        }
    }

    /// <summary>Whether finger <paramref name="finger"/> touches the screen, and where (window pixels, origin top-left) it is or was last.</summary>
    public bool GetFinger(int finger, out Vector2 position)
    {
        if ((uint)finger >= MaxTouches)
        {
            position = Vector2.Zero;
            return false;
        }

        position = fingerPositions[finger];
        return fingers[finger];
    }

    /// <summary>Puts finger <paramref name="finger"/> (0 or 1) down at <paramref name="position"/>, or lifts it there.</summary>
    public void SetFinger(int finger, bool down, Vector2 position)
    {
        if ((uint)finger < MaxTouches)
        {
            fingers[finger] = down;
            fingerPositions[finger] = position;
        }
    }

    /// <summary>Forgets everything: no buttons, keys or fingers held, no scroll, nothing typed.</summary>
    public void Clear()
    {
        Array.Clear(buttons);
        Array.Clear(keys);
        Array.Clear(fingers);
        Scroll = Vector2.Zero;
        Typed.Clear();
    }

    internal void CopyFrom(InputFrame other)
    {
        Array.Copy(other.buttons, buttons, ButtonCount);
        Array.Copy(other.keys, keys, KeyCount);
        Array.Copy(other.fingers, fingers, MaxTouches);
        Array.Copy(other.fingerPositions, fingerPositions, MaxTouches);
        ReportsTouches = other.ReportsTouches;
        PointerPosition = other.PointerPosition;
        Scroll = other.Scroll;
        Typed.Clear();
        Typed.Append(other.Typed);
    }
}
