namespace Carom.Engine.UI.Typography;

/// <summary>
/// One laid-out line: characters [Start, End) are on it, Next is where the following line
/// starts; Width leaves out trailing spaces, FullWidth does not; Ascent is the top-to-baseline distance.
/// </summary>
internal readonly record struct TextLine(int Start, int End, int Next, float Width, float FullWidth, float Height, float Ascent);
