using System;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// A text label: its text set in the interface font (<see cref="Fonts.Metrics"/>) at
/// <see cref="FontSize"/> canvas units, in its colour, aligned in its rectangle, wrapped at the
/// rectangle's width unless <see cref="HorizontalOverflow"/> says otherwise. One quad per visible
/// character. The plain label draws its text as written; <see cref="RichText"/> reads markup.
/// </summary>
public class Text : Graphic
{
    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private float fontSize = 36f;

    [SerializeField]
    private FontStyle fontStyle;

    [SerializeField]
    private TextAnchor alignment;

    [SerializeField]
    private HorizontalWrapMode horizontalOverflow;

    [SerializeField]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;

    [SerializeField]
    private float lineSpacing = 1f;

    [SerializeField]
    private bool resizeTextForBestFit;

    [SerializeField]
    private float resizeTextMinSize = 10f;

    private readonly TextLayout layout = new();
    private bool layoutDirty = true;
    private float layoutWidth = float.NaN;
    private int fontRevision = -1;
    private float fittedSize = float.NaN;
    private float fittedHeight = float.NaN;
    private Vector2 origin;

    // A text set from characters (SetValue) is kept here, and made a string only when Value is
    // read: a label that shows a changing figure every frame makes no string.
    private char[] setChars = [];
    private int setLength;
    private bool charsAreCurrent;

    /// <summary>The text shown (for rich labels, with its markup). Never null.</summary>
    public string Value
    {
        get
        {
            if (charsAreCurrent)
            {
                text = new string(setChars, 0, setLength);
                charsAreCurrent = false;
            }

            return text;
        }

        set
        {
            string next = value ?? string.Empty;
            if (!Content.SequenceEqual(next))
            {
                text = next;
                charsAreCurrent = false;
                SetAllDirty();
            }
            else if (charsAreCurrent)
            {
                // The same text: the string given stands for it from now on.
                text = next;
                charsAreCurrent = false;
            }
        }
    }

    /// <summary>The characters shown, as <see cref="Value"/> reads, without making a string of them.</summary>
    public ReadOnlySpan<char> Content => charsAreCurrent ? setChars.AsSpan(0, setLength) : text.AsSpan();

    /// <summary>
    /// Sets the text to <paramref name="value"/>, as setting <see cref="Value"/> does, without a
    /// string: the characters are copied into the label's own buffer (grown only when a longer
    /// text comes), and a string is made only if <see cref="Value"/> is read. The same text as
    /// shown changes nothing.
    /// </summary>
    public void SetValue(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Content))
        {
            return;
        }

        if (setChars.Length < value.Length)
        {
            setChars = new char[Math.Max(value.Length, Math.Max(16, setChars.Length * 2))];
        }

        value.CopyTo(setChars);
        setLength = value.Length;
        charsAreCurrent = true;
        SetAllDirty();
    }

    internal override void BeforeCopied() => _ = Value;

    /// <summary>Font size in canvas units (the height of a line is about 1.2 of it).</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, MathF.Max(1f, value));
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => SetField(ref fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetField(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetField(ref verticalOverflow, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetField(ref lineSpacing, value);
    }

    /// <summary>
    /// When set, the text is shrunk until it fits its rectangle on one line: set at
    /// <see cref="FontSize"/> when that fits, otherwise at the largest size that fits, but never
    /// below <see cref="ResizeTextMinSize"/> (a text still too wide there wraps when wrapping is
    /// on). For numbers whose length grows with the value: the label keeps them inside its box.
    /// </summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => SetField(ref resizeTextForBestFit, value);
    }

    /// <summary>The smallest size <see cref="ResizeTextForBestFit"/> shrinks the text to, in canvas units.</summary>
    public float ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => SetField(ref resizeTextMinSize, MathF.Max(1f, value));
    }

    /// <summary>The size the text is set at: <see cref="FontSize"/>, or less when best fit shrank it.</summary>
    public float FittedFontSize
    {
        get
        {
            EnsureDrawLayout();
            return fittedSize;
        }
    }

    /// <summary>The width and height of the text as it is drawn in its rectangle (after any best fit), in canvas units.</summary>
    public Vector2 DrawnTextSize
    {
        get
        {
            EnsureDrawLayout();
            return new Vector2(layout.Width, layout.Height);
        }
    }

    /// <summary>Whether the text is read for markup; only rich labels do.</summary>
    public virtual bool SupportsMarkup => false;

    public override Texture? MainTexture => Fonts.Metrics.GetAtlas(AtlasFontSize * PixelScale);

    private float AtlasFontSize => float.IsNaN(fittedSize) ? fontSize : fittedSize;

    /// <summary>The width the text needs on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout(float.PositiveInfinity, wrap: false, fit: false);
            float width = layout.Width;
            layoutDirty = true;
            return width;
        }
    }

    /// <summary>The height the text needs at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureDrawLayout();
            return layout.Height;
        }
    }

    /// <summary>The number of lines at the rectangle's current width.</summary>
    public int LineCount
    {
        get
        {
            EnsureDrawLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>The characters of each line, as laid out at the current width, for tests and tools.</summary>
    public string GetLineText(int line)
    {
        EnsureDrawLayout();
        TextLine l = layout.Lines[line];
        var chars = new System.Text.StringBuilder();
        for (int i = l.Start; i < l.End; i++)
        {
            chars.Append(char.ConvertFromUtf32(layout.Chars[i].Codepoint));
        }

        return chars.ToString();
    }

    /// <summary>
    /// Where a caret before visible character <paramref name="index"/> goes, in local space: the
    /// bottom of the line (x, y) and the line's height. Index is clamped to the text.
    /// </summary>
    public (Vector2 Bottom, float Height) GetCaretPosition(int index)
    {
        GetMesh();
        if (layout.Lines.Count == 0)
        {
            return (origin, Fonts.Metrics.GetLineHeight(fontSize));
        }

        index = Math.Clamp(index, 0, layout.Chars.Count);
        float top = origin.Y;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            TextLine line = layout.Lines[li];
            bool last = li == layout.Lines.Count - 1;
            if (index < line.Next || last)
            {
                float lineX = LineStartX(line);
                float x = index < line.End ? layout.CharX[index] : line.FullWidth;
                return (new Vector2(lineX + x, top - line.Height), line.Height);
            }

            top -= line.Height;
        }

        return (origin, Fonts.Metrics.GetLineHeight(fontSize));
    }

    public override void SetAllDirty()
    {
        layoutDirty = true;
        base.SetAllDirty();
    }

    /// <summary>Fills the characters to set; plain labels take the text as it is.</summary>
    internal virtual void BuildChars(System.Collections.Generic.List<StyledChar> chars)
    {
        ReadOnlySpan<char> shown = Content;
        for (int i = 0; i < shown.Length; i++)
        {
            int cp = shown[i];
            int source = i;
            if (char.IsHighSurrogate(shown[i]) && i + 1 < shown.Length && char.IsLowSurrogate(shown[i + 1]))
            {
                cp = char.ConvertToUtf32(shown[i], shown[i + 1]);
                i++;
            }

            if (cp != '\r')
            {
                chars.Add(new StyledChar(cp, fontStyle, fontSize, null, source));
            }
        }
    }

    protected override void OnPopulateMesh(UIMesh target)
    {
        EnsureDrawLayout();
        AddGlyphs(target, Vector2.Zero, null);
    }

    /// <summary>Adds one quad per visible glyph, moved by <paramref name="offset"/>, in <paramref name="colorOverride"/> when given.</summary>
    protected void AddGlyphs(UIMesh target, Vector2 offset, Color? colorOverride)
    {
        IFontMetrics metrics = Fonts.Metrics;
        Rect r = RectTransform.Rect;
        float atlasSize = AtlasFontSize * PixelScale;
        int vertical = (int)alignment / 3;
        float top = vertical switch
        {
            0 => r.YMax,
            1 => r.Center.Y + (layout.Height / 2f),
            _ => r.YMin + layout.Height,
        };
        origin = new Vector2(r.XMin, top);
        Vector2 world = new(Transform.Position.X, Transform.Position.Y);
        foreach (TextLine line in layout.Lines)
        {
            if (verticalOverflow == VerticalWrapMode.Truncate && top - line.Height < r.YMin - 0.5f && line.Start > 0)
            {
                break;
            }

            float baseline = Snap(top - line.Ascent, world.Y);
            float lineX = LineStartX(line);
            for (int i = line.Start; i < line.End; i++)
            {
                StyledChar c = layout.Chars[i];
                if (!metrics.TryGetGlyph(c.Codepoint, c.Style, c.Size, atlasSize, out GlyphQuad quad))
                {
                    continue;
                }

                var pen = new Vector2(Snap(lineX + layout.CharX[i], world.X), baseline);
                target.AddQuad(pen + quad.Min + offset, pen + quad.Max + offset, colorOverride ?? c.Color ?? Color, quad.UvMin, quad.UvMax);
            }

            top -= line.Height;
        }
    }

    protected override void OnPixelScaleChanged() => SetVerticesDirty();

    protected override bool IsStale() => fontRevision != Fonts.Revision;

    private float LineStartX(TextLine line)
    {
        Rect r = RectTransform.Rect;
        int horizontal = (int)alignment % 3;
        return horizontal switch
        {
            0 => r.XMin,
            1 => r.Center.X - (line.Width / 2f),
            _ => r.XMax - line.Width,
        };
    }

    /// <summary>Rounds a local coordinate so that it lands on a window pixel, for crisp glyphs.</summary>
    private float Snap(float local, float worldOrigin)
    {
        float scale = PixelScale;
        if (scale <= 0f)
        {
            return local;
        }

        return (MathF.Round((worldOrigin + local) * scale) / scale) - worldOrigin;
    }

    /// <summary>The layout the label draws: at its rectangle's width, wrapped as set, fitted when best fit is on.</summary>
    protected void EnsureDrawLayout()
    {
        Rect r = RectTransform.Rect;
        EnsureLayout(r.Width, horizontalOverflow == HorizontalWrapMode.Wrap, resizeTextForBestFit, r.Height);
    }

    private void EnsureLayout(float width, bool wrap, bool fit, float height = float.PositiveInfinity)
    {
        if (!layoutDirty && width == layoutWidth && fontRevision == Fonts.Revision && (!fit || height == fittedHeight))
        {
            return;
        }

        layout.Chars.Clear();
        BuildChars(layout.Chars);
        fittedSize = fontSize;
        if (fit)
        {
            Fit(width, height, wrap);
        }
        else
        {
            layout.Run(Fonts.Metrics, width, wrap, lineSpacing, fontSize);
        }

        layoutDirty = false;
        layoutWidth = width;
        fittedHeight = fit ? height : float.NaN;
        fontRevision = Fonts.Revision;
        SetVerticesDirty();
    }

    /// <summary>
    /// Sets the built characters on one line at the largest size down from <see cref="FontSize"/>
    /// that fits <paramref name="width"/> by <paramref name="height"/>, held at the minimum size.
    /// The first guess scales by the overflow (advances grow with the size); a few smaller steps
    /// absorb the rounding of glyph metrics.
    /// </summary>
    private void Fit(float width, float height, bool wrap)
    {
        IFontMetrics metrics = Fonts.Metrics;
        layout.Run(metrics, float.PositiveInfinity, false, lineSpacing, fontSize);
        float scale = 1f;
        if (layout.Width > width && layout.Width > 0f)
        {
            scale = width / layout.Width;
        }

        if (layout.Height > height && layout.Height > 0f)
        {
            scale = MathF.Min(scale, height / layout.Height);
        }

        if (scale >= 1f)
        {
            return;
        }

        float least = MathF.Min(resizeTextMinSize, fontSize);
        float size = MathF.Max(least, fontSize * scale);
        for (int attempt = 0; ; attempt++)
        {
            ScaleChars(size / fontSize);
            layout.Run(metrics, float.PositiveInfinity, false, lineSpacing, size);
            bool fits = layout.Width <= width + 0.001f && layout.Height <= height + 0.001f;
            if (fits || size <= least || attempt >= 8)
            {
                break;
            }

            size = MathF.Max(least, size * 0.95f);
        }

        fittedSize = size;
        if (wrap && layout.Width > width + 0.001f)
        {
            layout.Run(metrics, width, true, lineSpacing, size);
        }
    }

    /// <summary>Sets every built character at <paramref name="ratio"/> times the size its markup gave it.</summary>
    private void ScaleChars(float ratio)
    {
        layout.Chars.Clear();
        BuildChars(layout.Chars);
        for (int i = 0; i < layout.Chars.Count; i++)
        {
            StyledChar c = layout.Chars[i];
            layout.Chars[i] = c with { Size = c.Size * ratio };
        }
    }

    private void SetField<T>(ref T field, T value)
    {
        if (!Equals(field, value))
        {
            field = value;
            SetAllDirty();
        }
    }
}
