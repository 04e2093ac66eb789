using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Component;

/// <summary>The interface kit's a rich input field under the framework's own name, so window assets can name it; no behaviour of its own.</summary>
public class CustomRichInputField : RichInputField;
