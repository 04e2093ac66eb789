using System.Numerics;
using Carom.Engine.Content;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// A font with fixed, simple measures for runs without a window: every character advances half
/// the font size (bold ones 0.55), lines are 1.2 sizes apart, the ascent is 0.8 sizes. Visible
/// glyphs are untextured boxes, so meshes still have one quad per visible character.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;

    public float GetAscent(float fontSize) => fontSize * 0.8f;

    public float GetAdvance(int codepoint, FontStyle style, float fontSize) => fontSize * (style == FontStyle.Bold ? 0.55f : 0.5f);

    public Texture? GetAtlas(float pixelSize) => null;

    public bool TryGetGlyph(int codepoint, FontStyle style, float fontSize, float atlasPixelSize, out GlyphQuad quad)
    {
        if (codepoint is ' ' or '\t' or '\n' or '\r' or 0xA0)
        {
            quad = default;
            return false;
        }

        float advance = GetAdvance(codepoint, style, fontSize);
        quad = new GlyphQuad(new Vector2(advance * 0.1f, 0f), new Vector2(advance * 0.9f, fontSize * 0.7f), Vector2.Zero, Vector2.One);
        return true;
    }
}
