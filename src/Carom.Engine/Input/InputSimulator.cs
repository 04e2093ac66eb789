using System.Numerics;

namespace Carom.Engine.Input;

/// <summary>
/// A scripted input source for tests and headless runs: move the pointer, hold or release
/// buttons and keys, scroll and type. The state holds until changed; scroll and typed text are
/// delivered once, on the next frame.
/// </summary>
public sealed class InputSimulator : IInputSource
{
    private readonly InputFrame state = new();

    public Vector2 PointerPosition
    {
        get => state.PointerPosition;
        set => state.PointerPosition = value;
    }

    public void MoveTo(float x, float y) => state.PointerPosition = new Vector2(x, y);

    public void PressButton(int button = 0) => state.SetButton(button, true);

    public void ReleaseButton(int button = 0) => state.SetButton(button, false);

    public void PressKey(KeyCode key) => state.SetKey(key, true);

    public void ReleaseKey(KeyCode key) => state.SetKey(key, false);

    /// <summary>
    /// Puts finger <paramref name="finger"/> (0 or 1) down at (<paramref name="x"/>, <paramref name="y"/>),
    /// or moves it there when it is down. From the first call on, the fingers are this script's
    /// alone: the mouse no longer stands in for them.
    /// </summary>
    public void TouchAt(int finger, float x, float y)
    {
        state.ReportsTouches = true;
        state.SetFinger(finger, true, new Vector2(x, y));
    }

    /// <summary>Lifts finger <paramref name="finger"/> where it is.</summary>
    public void LiftFinger(int finger)
    {
        state.ReportsTouches = true;
        state.GetFinger(finger, out Vector2 position);
        state.SetFinger(finger, false, position);
    }

    /// <summary>Adds wheel movement delivered on the next frame (y positive scrolls up).</summary>
    public void Scroll(float dy, float dx = 0f) => state.Scroll += new Vector2(dx, dy);

    /// <summary>Types the characters on the next frame.</summary>
    public void Type(string text) => state.Typed.Append(text);

    /// <summary>Releases everything held and drops pending scroll and text.</summary>
    public void Reset()
    {
        Vector2 pointer = state.PointerPosition;
        bool reportsTouches = state.ReportsTouches;
        state.Clear();
        state.PointerPosition = pointer;
        state.ReportsTouches = reportsTouches;
    }

    public void Read(InputFrame frame)
    {
        frame.CopyFrom(state);
        state.Scroll = Vector2.Zero;
        state.Typed.Clear();
    }
}
