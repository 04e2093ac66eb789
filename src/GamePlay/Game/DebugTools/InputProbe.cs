using System.Collections.Generic;
using System.Globalization;
using System.Text;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI;
using Carom.Engine.UI.Layout;
using Carom.Framework.Services.Input;

namespace GamePlay.Game.DebugTools;

/// <summary>
/// Shows what <see cref="InputManager"/> reads, for trying the input devices by hand: the device
/// in use, every axis this frame and summed since the scene started, the double clicks counted
/// and whether the pointer is over the interface (the "UI" panel on the right is interface). On a
/// phone platform ("--platform Android") the mouse is a finger and Control with the mouse adds a
/// second one for pinching.
/// </summary>
public sealed class InputProbe : Behaviour
{
    /// <summary>The axes shown, in order.</summary>
    public static readonly IReadOnlyList<string> Axes =
    [
        InputAxisType.MouseX, InputAxisType.MouseY, InputAxisType.MouseScrollWheel,
        InputAxisType.Horizontal, InputAxisType.HorizontalConst, InputAxisType.Vertical, InputAxisType.VerticalConst,
    ];

    private const float Left = 20f;
    private const float LineHeight = 34f;

    private readonly float[] sums = new float[Axes.Count];
    private readonly float[] values = new float[Axes.Count];
    private readonly StringBuilder line = new();

    /// <summary>Double clicks seen since the scene started.</summary>
    public int DoubleClicks { get; private set; }

    /// <summary>Game time of the last double click; negative before the first.</summary>
    public float LastDoubleClickTime { get; private set; } = -1f;

    /// <summary>The value of axis <paramref name="index"/> of <see cref="Axes"/> this frame.</summary>
    public float Value(int index) => values[index];

    /// <summary>The sum of axis <paramref name="index"/> of <see cref="Axes"/> since the scene started.</summary>
    public float Sum(int index) => sums[index];

    protected override void Update()
    {
        for (int i = 0; i < Axes.Count; i++)
        {
            values[i] = InputManager.GetAxis(Axes[i]);
            sums[i] += values[i];
        }

        if (InputManager.MouseLeftDoubleClick())
        {
            DoubleClicks++;
            LastDoubleClickTime = Time.GameTime;
        }

        float y = 20f;
        DebugGui.Label(new Rect(Left, y, 500f, LineHeight), "device: " + (InputManager.CurrentDevice?.GetType().Name ?? "none"));
        y += LineHeight;
        for (int i = 0; i < Axes.Count; i++)
        {
            line.Clear();
            line.Append(Axes[i]).Append(": ").Append(values[i].ToString("0.00", CultureInfo.InvariantCulture))
                .Append("   sum ").Append(sums[i].ToString("0.0", CultureInfo.InvariantCulture));
            DebugGui.Label(new Rect(Left, y, 500f, LineHeight), line.ToString());
            y += LineHeight;
        }

        line.Clear();
        line.Append("double clicks: ").Append(DoubleClicks);
        if (LastDoubleClickTime >= 0f)
        {
            line.Append(" (last at ").Append(LastDoubleClickTime.ToString("0.00", CultureInfo.InvariantCulture)).Append(" s)");
        }

        DebugGui.Label(new Rect(Left, y, 500f, LineHeight), line.ToString());
        y += LineHeight;
        DebugGui.Label(new Rect(Left, y, 500f, LineHeight), "touches: " + UserInput.TouchCount.ToString(CultureInfo.InvariantCulture) + "   over UI: " + (InputManager.TouchedUI ? "yes" : "no"));

        // Interface to hover: a press on it is the interface's, not the game's.
        DebugGui.Button(new Rect(400f, 500f, 120f, 120f), "UI");
    }
}
