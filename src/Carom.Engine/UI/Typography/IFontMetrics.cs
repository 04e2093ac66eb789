using Carom.Engine.Content;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// The font the interface sets its text in: measures for layout (in canvas units for a font
/// size in canvas units) and glyph pictures for drawing. The headless implementation is
/// deterministic; the window's backend installs one over a real TTF font
/// (<see cref="Fonts.Metrics"/>). Layout uses only the measures, so text wraps the same way
/// whatever atlas the glyphs are drawn from.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The distance from one baseline to the next at <paramref name="fontSize"/>.</summary>
    float GetLineHeight(float fontSize);

    /// <summary>How far the tallest letters reach above the baseline at <paramref name="fontSize"/>.</summary>
    float GetAscent(float fontSize);

    /// <summary>How far the pen moves after the character.</summary>
    float GetAdvance(int codepoint, FontStyle style, float fontSize);

    /// <summary>
    /// The atlas that holds glyphs rasterised for text <paramref name="pixelSize"/> window pixels
    /// high; null when glyphs are drawn untextured (headless).
    /// </summary>
    Texture? GetAtlas(float pixelSize);

    /// <summary>
    /// The glyph's picture in the atlas chosen for <paramref name="atlasPixelSize"/>, placed for
    /// <paramref name="fontSize"/>; false for characters with nothing to draw (spaces).
    /// </summary>
    bool TryGetGlyph(int codepoint, FontStyle style, float fontSize, float atlasPixelSize, out GlyphQuad quad);

    /// <summary>
    /// The clear margin <see cref="TryGetGlyph"/> leaves round each glyph's picture at
    /// <paramref name="fontSize"/> (drawn from the atlas for that size), in the same units: the
    /// quad reaches this far past the glyph's ink on every side. None by default.
    /// </summary>
    float GetGlyphPadding(float fontSize) => 0f;
}
