using System.Numerics;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// Where a glyph's picture goes relative to the pen on the baseline (in canvas units at the
/// requested font size, y up) and which part of the font atlas it shows (texture coordinates,
/// top-left and bottom-right).
/// </summary>
public readonly record struct GlyphQuad(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax);
