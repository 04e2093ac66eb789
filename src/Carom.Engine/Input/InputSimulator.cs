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

    /// <summary>Adds wheel movement delivered on the next frame (y positive scrolls up).</summary>
    public void Scroll(float dy, float dx = 0f) => state.Scroll += new Vector2(dx, dy);

    /// <summary>Types the characters on the next frame.</summary>
    public void Type(string text) => state.Typed.Append(text);

    /// <summary>Releases everything held and drops pending scroll and text.</summary>
    public void Reset()
    {
        Vector2 pointer = state.PointerPosition;
        state.Clear();
        state.PointerPosition = pointer;
    }

    public void Read(InputFrame frame)
    {
        frame.CopyFrom(state);
        state.Scroll = Vector2.Zero;
        state.Typed.Clear();
    }
}
