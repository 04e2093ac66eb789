namespace Carom.Framework.Services.Input;

/// <summary>The names of the axes <see cref="InputManager"/> answers; names are compared exactly, case included.</summary>
public static class InputAxisType
{
    /// <summary>Pointer movement along x this update: the mouse, or the single finger.</summary>
    public const string MouseX = "MouseX";

    /// <summary>Pointer movement along y (up positive) this update.</summary>
    public const string MouseY = "MouseY";

    /// <summary>The wheel, or on a touch screen the change of the distance between two fingers (pinch).</summary>
    public const string MouseScrollWheel = "MouseScrollWheel";

    public const string Horizontal = "Horizontal";

    /// <summary>On a touch screen the x offset since the finger went down; elsewhere the same as <see cref="Horizontal"/>.</summary>
    public const string HorizontalConst = "HorizontalConst";

    public const string Vertical = "Vertical";

    /// <summary>On a touch screen the y offset since the finger went down; elsewhere the same as <see cref="Vertical"/>.</summary>
    public const string VerticalConst = "VerticalConst";
}
