using Carom.Engine.UI.Typography;

namespace Carom.Framework.UI.Wrap;

/// <summary>Shows values on a rich text label, formatted as <see cref="TextWrapper"/> formats them.</summary>
public sealed class RichTextWrapper(RichText component, object? container) : TextWrapper(component, container);
