using System;
using System.Numerics;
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
    // The running engine's controls: each runtime has its own.
    private static DebugGuiState S => World.Current.DebugGui;

    /// <summary>The control that has the keyboard (a text field), or -1.</summary>
    public static int FocusedControl => S.FocusedId;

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
            S.PressedId = id;
            S.PressClaimed = true;
        }

        bool clicked = S.PressedId == id && inside && UserInput.GetMouseButtonUp(0);
        Color back = S.PressedId == id && inside ? PressedColor : inside ? HoverColor : ButtonColor;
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
                S.FocusedId = id;
                S.PressClaimed = true;
            }
            else if (S.FocusedId == id)
            {
                S.FocusedId = -1;
            }
        }

        string result = text;
        if (S.FocusedId == id)
        {
            result = EditText(text);
            if (UserInput.GetKeyDown(KeyCode.Return) || UserInput.GetKeyDown(KeyCode.KeypadEnter) || UserInput.GetKeyDown(KeyCode.Escape))
            {
                S.FocusedId = -1;
            }
        }

        bool focused = S.FocusedId == id;
        Show(rect, focused ? result + "|" : result, focused ? FocusColor : FieldColor, TextAnchor.MiddleLeft, takesHits: true);
        return result;
    }

    /// <summary>At the end of each frame's updates: a press that fell on no control clears the pressed button and the focus.</summary>
    internal static void EndFrame()
    {
        if (S.Frame == Time.FrameCount && UserInput.GetMouseButtonDown(0) && !S.PressClaimed)
        {
            S.PressedId = -1;
            S.FocusedId = -1;
        }

        if (UserInput.GetMouseButtonUp(0))
        {
            S.PressedId = -1;
        }
    }

    private static int BeginControl()
    {
        if (S.Frame != Time.FrameCount)
        {
            S.Frame = Time.FrameCount;
            S.NextId = 0;
            S.PressClaimed = false;
            if (S.Host is null || S.Host.IsDestroyed)
            {
                S.Host = DebugGuiHost.Create(CanvasSortingOrder);
            }

            S.Host.BeginFrame();
        }

        return S.NextId++;
    }

    private static void Show(Rect rect, string text, Color back, TextAnchor alignment, bool takesHits) =>
        S.Host!.Place(rect, text, back, alignment, takesHits);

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

        S.Edit.Clear();
        S.Edit.Append(text);
        if (backspace && S.Edit.Length > 0)
        {
            int cut = S.Edit.Length >= 2 && char.IsLowSurrogate(S.Edit[^1]) && char.IsHighSurrogate(S.Edit[^2]) ? 2 : 1;
            S.Edit.Length -= cut;
        }

        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                S.Edit.Append(c);
            }
        }

        return S.Edit.ToString();
    }

    /// <summary>The screen size the canvas is laid out for: one canvas unit per window pixel.</summary>
    internal static Vector2 ScreenSize => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
}
