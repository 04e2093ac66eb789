using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// A text label that reads simple markup and can draw an outline. Markup: &lt;b&gt;...&lt;/b&gt;
/// (bold), &lt;i&gt;...&lt;/i&gt; (accepted, drawn upright), &lt;color=#RRGGBB&gt; or
/// &lt;color=#RRGGBBAA&gt; or a name (white, black, red, green, blue, yellow, cyan, gold,
/// grey) ... &lt;/color&gt;, &lt;size=N&gt;...&lt;/size&gt; (canvas units). Tags nest; a tag that
/// is not one of these, or that is not closed with "&gt;", is shown as written. With an outline
/// width above 0 every glyph is first drawn in the outline colour, moved by the width in eight
/// directions.
/// </summary>
public class RichText : Text
{
    [SerializeField]
    private Color outlineColor = Color.Black;

    [SerializeField]
    private float outlineWidth;

    private readonly List<FontStyle> styles = [];
    private readonly List<float> sizes = [];
    private readonly List<Color> colors = [];

    public Color OutlineColor
    {
        get => outlineColor;
        set
        {
            if (outlineColor != value)
            {
                outlineColor = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set
        {
            float next = MathF.Max(0f, value);
            if (outlineWidth != next)
            {
                outlineWidth = next;
                SetVerticesDirty();
            }
        }
    }

    public override bool SupportsMarkup => true;

    /// <summary>The text with its markup tags removed.</summary>
    public string VisibleText
    {
        get
        {
            var chars = new List<StyledChar>();
            BuildChars(chars);
            var result = new System.Text.StringBuilder(chars.Count);
            foreach (StyledChar c in chars)
            {
                result.Append(char.ConvertFromUtf32(c.Codepoint));
            }

            return result.ToString();
        }
    }

    internal override void BuildChars(List<StyledChar> chars)
    {
        ReadOnlySpan<char> source = Content;
        styles.Clear();
        sizes.Clear();
        colors.Clear();
        for (int i = 0; i < source.Length; i++)
        {
            if (source[i] == '<' && TryTag(source, i, out int end))
            {
                i = end;
                continue;
            }

            int cp = source[i];
            int index = i;
            if (char.IsHighSurrogate(source[i]) && i + 1 < source.Length && char.IsLowSurrogate(source[i + 1]))
            {
                cp = char.ConvertToUtf32(source[i], source[i + 1]);
                i++;
            }

            if (cp == '\r')
            {
                continue;
            }

            FontStyle style = styles.Count > 0 ? styles[^1] : FontStyle;
            float size = sizes.Count > 0 ? sizes[^1] : FontSize;
            Color? color = colors.Count > 0 ? colors[^1] : null;
            chars.Add(new StyledChar(cp, style, size, color, index));
        }
    }

    protected override void OnPopulateMesh(UIMesh target)
    {
        if (outlineWidth > 0f)
        {
            // Laid out once: the eight outline passes and the glyph pass below use that layout.
            EnsureDrawLayout();
            float w = outlineWidth;
            Span<(float X, float Y)> offsets = [(-w, -w), (0f, -w), (w, -w), (-w, 0f), (w, 0f), (-w, w), (0f, w), (w, w)];
            foreach ((float x, float y) in offsets)
            {
                AddGlyphs(target, new System.Numerics.Vector2(x, y), outlineColor.WithAlpha(outlineColor.A * Color.A));
            }

            AddGlyphs(target, System.Numerics.Vector2.Zero, null);
            return;
        }

        base.OnPopulateMesh(target);
    }

    /// <summary>Applies the tag starting at <paramref name="start"/>; false (shown as text) when it is not one this label knows.</summary>
    private bool TryTag(ReadOnlySpan<char> source, int start, out int end)
    {
        int close = source[(start + 1)..].IndexOf('>');
        end = close < 0 ? -1 : start + 1 + close;
        if (end < 0)
        {
            return false;
        }

        ReadOnlySpan<char> tag = source.Slice(start + 1, end - start - 1);
        if (tag.SequenceEqual("b"))
        {
            styles.Add(FontStyle.Bold);
            return true;
        }

        if (tag.SequenceEqual("i"))
        {
            styles.Add(styles.Count > 0 ? styles[^1] : FontStyle);
            return true;
        }

        if (tag.SequenceEqual("/b") || tag.SequenceEqual("/i"))
        {
            Pop(styles);
            return true;
        }

        if (tag.SequenceEqual("/size"))
        {
            Pop(sizes);
            return true;
        }

        if (tag.SequenceEqual("/color"))
        {
            Pop(colors);
            return true;
        }

        if (tag.StartsWith("size=") && float.TryParse(tag[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out float size) && size > 0f)
        {
            sizes.Add(size);
            return true;
        }

        if (tag.StartsWith("color=") && TryColor(tag[6..].Trim('"').ToString(), out Color color))
        {
            colors.Add(color);
            return true;
        }

        return false;
    }

    private static void Pop<T>(List<T> stack)
    {
        if (stack.Count > 0)
        {
            stack.RemoveAt(stack.Count - 1);
        }
    }

    private static bool TryColor(string value, out Color color)
    {
        if (Color.TryParseHex(value, out color) && value.StartsWith('#'))
        {
            return true;
        }

        return ColorPalette.TryGet(value, out color);
    }
}
