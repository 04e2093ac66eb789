namespace Carom.Engine.UI.Widgets;

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None = 0,

    /// <summary>Its target graphic is tinted by the colour of the state.</summary>
    ColorTint = 1,
}
