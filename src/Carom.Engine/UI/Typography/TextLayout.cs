using System;
using System.Collections.Generic;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// Breaks styled characters into lines: at explicit line breaks, and (when wrapping) after the
/// last space that keeps a line within the width, or inside a word that is wider than the whole
/// line. Measures come from <see cref="IFontMetrics"/> only, so the result is the same headless
/// and in the window for the same metrics. Reused between layouts to avoid allocation.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<float> prefix = [];

    public List<StyledChar> Chars { get; } = [];

    /// <summary>Pen x of each character from its line's start.</summary>
    public List<float> CharX { get; } = [];

    public List<TextLine> Lines { get; } = [];

    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Run(IFontMetrics metrics, float maxWidth, bool wrap, float lineSpacing, float baseSize)
    {
        Lines.Clear();
        CharX.Clear();
        prefix.Clear();
        prefix.Add(0f);
        for (int i = 0; i < Chars.Count; i++)
        {
            StyledChar c = Chars[i];
            float advance = c.Codepoint == '\n' ? 0f : metrics.GetAdvance(c.Codepoint, c.Style, c.Size);
            prefix.Add(prefix[i] + advance);
            CharX.Add(0f);
        }

        int lineStart = 0;
        int lastSpace = -1;
        for (int i = 0; i < Chars.Count; i++)
        {
            int cp = Chars[i].Codepoint;
            if (cp == '\n')
            {
                AddLine(metrics, lineStart, i, i + 1, lineSpacing, baseSize);
                lineStart = i + 1;
                lastSpace = -1;
                continue;
            }

            if (wrap && cp != ' ' && i > lineStart && prefix[i + 1] - prefix[lineStart] > maxWidth + 0.001f)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(metrics, lineStart, lastSpace, lastSpace + 1, lineSpacing, baseSize);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(metrics, lineStart, i, i, lineSpacing, baseSize);
                    lineStart = i;
                }

                lastSpace = -1;

                // The rest of a long word may still be too wide: look at this character again.
                if (prefix[i + 1] - prefix[lineStart] > maxWidth + 0.001f && i > lineStart)
                {
                    i--;
                    continue;
                }
            }

            if (cp == ' ')
            {
                lastSpace = i;
            }
        }

        AddLine(metrics, lineStart, Chars.Count, Chars.Count, lineSpacing, baseSize);

        float width = 0f, height = 0f;
        foreach (TextLine line in Lines)
        {
            width = MathF.Max(width, line.Width);
            height += line.Height;
        }

        Width = width;
        Height = height;
    }

    private void AddLine(IFontMetrics metrics, int start, int end, int next, float lineSpacing, float baseSize)
    {
        float lineHeight = 0f, ascent = 0f;
        int visibleEnd = end;
        while (visibleEnd > start && Chars[visibleEnd - 1].Codepoint == ' ')
        {
            visibleEnd--;
        }

        for (int i = start; i < end; i++)
        {
            float size = Chars[i].Size;
            lineHeight = MathF.Max(lineHeight, metrics.GetLineHeight(size));
            ascent = MathF.Max(ascent, metrics.GetAscent(size));
            CharX[i] = prefix[i] - prefix[start];
        }

        if (lineHeight <= 0f)
        {
            lineHeight = metrics.GetLineHeight(baseSize);
            ascent = metrics.GetAscent(baseSize);
        }

        Lines.Add(new TextLine(start, end, next, prefix[visibleEnd] - prefix[start], prefix[end] - prefix[start], lineHeight * lineSpacing, ascent));
    }
}
