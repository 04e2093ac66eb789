using System;
using System.Numerics;
using System.Text;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.UI;

/// <summary>
/// Immediate-mode controls for debug tools: call <see cref="Label"/>, <see cref="Button"/> and
/// <see cref="TextField"/> from a behaviour's Update every frame the control should show. Each
/// rectangle is in window pixels with (X, Y) its top-left corner and y growing downward. The
/// controls of a frame are drawn that frame over everything else, the debug console included, and
/// they take the pointer's hits so that nothing under them sees the press. A control is known by
/// the order of the calls in the frame: the n-th call is the same control from frame to frame.
/// Input comes from <see cref="UserInput"/>. Main thread only.
/// </summary>
public static class DebugGui
{
    /// <summary>The debug GUI's canvas sorts above every other canvas.</summary>
    public const int CanvasSortingOrder = 32000;

    private static readonly Color ButtonColor = Color.FromBytes(0x26, 0x31, 0x54, 0xF0);
    private static readonly Color HoverColor = Color.FromBytes(0x33, 0x41, 0x6E, 0xF0);
    private static readonly Color PressedColor = Color.FromBytes(0x1A, 0x22, 0x3C, 0xF0);
    private static readonly Color FieldColor = Color.FromBytes(0x0E, 0x12, 0x22, 0xF0);
    private static readonly Color FocusColor = Color.FromBytes(0x1E, 0x3A, 0x52, 0xF0);
    private static readonly StringBuilder Edit = new();

    private static DebugGuiHost? host;
    private static int frame = -1;
    private static int nextId;
    private static int pressedId = -1;
    private static int focusedId = -1;
    private static bool pressClaimed;

    /// <summary>The control that has the keyboard (a text field), or -1.</summary>
    public static int FocusedControl => focusedId;

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/>, left-aligned and vertically centred.</summary>
    public static void Label(Rect rect, string text)
    {
        BeginControl();
        Show(rect, text, Color.Clear, TextAnchor.MiddleLeft, takesHits: false);
    }

    /// <summary>
    /// Draws a button; true in the frame the primary button is released over it after being
    /// pressed over it.
    /// </summary>
    public static bool Button(Rect rect, string text)
    {
        int id = BeginControl();
        Vector2 mouse = UserInput.MousePosition;
        bool inside = Contains(rect, mouse);
        if (inside && UserInput.GetMouseButtonDown(0))
        {
            pressedId = id;
            pressClaimed = true;
        }

        bool clicked = pressedId == id && inside && UserInput.GetMouseButtonUp(0);
        Color back = pressedId == id && inside ? PressedColor : inside ? HoverColor : ButtonColor;
        Show(rect, text, back, TextAnchor.MiddleCenter, takesHits: true);
        return clicked;
    }

    /// <summary>
    /// Draws a one-line text field showing <paramref name="text"/> and returns the text after this
    /// frame's editing. Pressing it gives it the keyboard; typed characters go at the end,
    /// Backspace removes the last one; Return, Escape or a press elsewhere lets the keyboard go.
    /// </summary>
    public static string TextField(Rect rect, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int id = BeginControl();
        bool inside = Contains(rect, UserInput.MousePosition);
        if (UserInput.GetMouseButtonDown(0))
        {
            if (inside)
            {
                focusedId = id;
                pressClaimed = true;
            }
            else if (focusedId == id)
            {
                focusedId = -1;
            }
        }

        string result = text;
        if (focusedId == id)
        {
            result = EditText(text);
            if (UserInput.GetKeyDown(KeyCode.Return) || UserInput.GetKeyDown(KeyCode.KeypadEnter) || UserInput.GetKeyDown(KeyCode.Escape))
            {
                focusedId = -1;
            }
        }

        bool focused = focusedId == id;
        Show(rect, focused ? result + "|" : result, focused ? FocusColor : FieldColor, TextAnchor.MiddleLeft, takesHits: true);
        return result;
    }

    /// <summary>Forgets every control, as at start-up.</summary>
    internal static void Reset()
    {
        host = null;
        frame = -1;
        nextId = 0;
        pressedId = -1;
        focusedId = -1;
        pressClaimed = false;
    }

    /// <summary>At the end of each frame's updates: a press that fell on no control clears the pressed button and the focus.</summary>
    internal static void EndFrame()
    {
        if (frame == Time.FrameCount && UserInput.GetMouseButtonDown(0) && !pressClaimed)
        {
            pressedId = -1;
            focusedId = -1;
        }

        if (UserInput.GetMouseButtonUp(0))
        {
            pressedId = -1;
        }
    }

    private static int BeginControl()
    {
        if (frame != Time.FrameCount)
        {
            frame = Time.FrameCount;
            nextId = 0;
            pressClaimed = false;
            if (host is null || host.IsDestroyed)
            {
                host = DebugGuiHost.Create(CanvasSortingOrder);
            }

            host.BeginFrame();
        }

        return nextId++;
    }

    private static void Show(Rect rect, string text, Color back, TextAnchor alignment, bool takesHits) =>
        host!.Place(rect, text, back, alignment, takesHits);

    private static bool Contains(Rect rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.X + rect.Width && point.Y >= rect.Y && point.Y <= rect.Y + rect.Height;

    private static string EditText(string text)
    {
        string typed = UserInput.InputString;
        bool backspace = UserInput.GetKeyDown(KeyCode.Backspace);
        if (typed.Length == 0 && !backspace)
        {
            return text;
        }

        Edit.Clear();
        Edit.Append(text);
        if (backspace && Edit.Length > 0)
        {
            int cut = Edit.Length >= 2 && char.IsLowSurrogate(Edit[^1]) && char.IsHighSurrogate(Edit[^2]) ? 2 : 1;
            Edit.Length -= cut;
        }

        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                Edit.Append(c);
            }
        }

        return Edit.ToString();
    }

    /// <summary>The screen size the canvas is laid out for: one canvas unit per window pixel.</summary>
    internal static Vector2 ScreenSize => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
}
