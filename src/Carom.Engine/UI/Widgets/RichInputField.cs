namespace Carom.Engine.UI.Widgets;

/// <summary>An input field whose label is a rich text label; it edits and reports the text as typed, markup included.</summary>
public class RichInputField : InputField
{
}
