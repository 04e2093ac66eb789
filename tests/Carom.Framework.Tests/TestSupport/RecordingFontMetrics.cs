using System.Collections.Generic;
using Carom.Engine.Content;
using Carom.Engine.Loop;
using Carom.Engine.UI.Typography;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// The headless font's measures, with one small texture per asked-for atlas size; notes every
/// atlas asked for with the frame it was asked in.
/// </summary>
internal sealed class RecordingFontMetrics : IFontMetrics
{
    private readonly Dictionary<float, Texture> atlases = [];

    public List<(float PixelSize, int Frame)> Asked { get; } = [];

    public float GetLineHeight(float fontSize) => HeadlessFontMetrics.Instance.GetLineHeight(fontSize);

    public float GetAscent(float fontSize) => HeadlessFontMetrics.Instance.GetAscent(fontSize);

    public float GetAdvance(int codepoint, FontStyle style, float fontSize) => HeadlessFontMetrics.Instance.GetAdvance(codepoint, style, fontSize);

    public Texture? GetAtlas(float pixelSize)
    {
        Asked.Add((pixelSize, Time.FrameCount));
        if (!atlases.TryGetValue(pixelSize, out Texture? atlas))
        {
            atlas = new Texture("atlas " + pixelSize, 1, 1, new byte[4]);
            atlases[pixelSize] = atlas;
        }

        return atlas;
    }

    public bool TryGetGlyph(int codepoint, FontStyle style, float fontSize, float atlasPixelSize, out GlyphQuad quad) =>
        HeadlessFontMetrics.Instance.TryGetGlyph(codepoint, style, fontSize, atlasPixelSize, out quad);
}
