using Carom.Engine.Rendering;

namespace Carom.Engine.UI.Typography;

/// <summary>One character to set, with the style markup gave it (no colour: the label's own) and its index in the source text.</summary>
internal readonly record struct StyledChar(int Codepoint, FontStyle Style, float Size, Color? Color, int SourceIndex);
