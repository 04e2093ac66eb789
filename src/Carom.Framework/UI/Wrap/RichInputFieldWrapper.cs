using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Wrap;

/// <summary>Shows text in the rich input field; its event is the end of editing.</summary>
public sealed class RichInputFieldWrapper(RichInputField component, object? container) : InputFieldWrapper(component, container);
