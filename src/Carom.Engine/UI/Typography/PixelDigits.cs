using System;
using Carom.Engine.Content;

namespace Carom.Engine.UI.Typography;

/// <summary>
/// A tiny pixel face for short numbers (digits, the point and the money units k m g t p e a b,
/// plus "+" and "/"), five pixels high, for labels whose room is too small for the interface
/// font to stay legible: drawn one texel to one window pixel, so every stroke is a whole pixel.
/// Glyphs are three pixels wide ("m" five, "." one) with one pixel between them. Whoever draws
/// with it makes and keeps its atlas (<see cref="MakeAtlas"/>).
/// </summary>
public static class PixelDigits
{
    /// <summary>The height of every glyph, in pixels.</summary>
    public const int Height = 5;

    /// <summary>The pixels between two glyphs.</summary>
    public const int Gap = 1;

    private const string Characters = "0123456789.kmgtpeab+/";

    // Rows from the top; '#' is a lit pixel. Each glyph's width is its rows' length.
    private static readonly string[][] Glyphs =
    [
        ["###", "#.#", "#.#", "#.#", "###"],
        [".#.", "##.", ".#.", ".#.", "###"],
        ["###", "..#", "###", "#..", "###"],
        ["###", "..#", ".##", "..#", "###"],
        ["#.#", "#.#", "###", "..#", "..#"],
        ["###", "#..", "###", "..#", "###"],
        ["###", "#..", "###", "#.#", "###"],
        ["###", "..#", "..#", ".#.", ".#."],
        ["###", "#.#", "###", "#.#", "###"],
        ["###", "#.#", "###", "..#", "###"],
        [".", ".", ".", ".", "#"],
        ["#..", "#.#", "##.", "#.#", "#.#"],
        [".....", "##.#.", "#.#.#", "#.#.#", "#.#.#"],
        [".##", "#.#", ".##", "..#", "##."],
        [".#.", "###", ".#.", ".#.", ".##"],
        ["...", "##.", "#.#", "##.", "#.."],
        ["...", ".#.", "###", "#..", ".##"],
        ["...", ".##", "#.#", "#.#", ".##"],
        ["#..", "#..", "##.", "#.#", "##."],
        ["...", ".#.", "###", ".#.", "..."],
        ["..#", "..#", ".#.", "#..", "#.."],
    ];

    // Each glyph's left column in the atlas: glyphs in a row, one clear texel before each.
    private static readonly int[] Left = Columns();

    // Each glyph's rows (Height to a glyph, top first): the first lit column and the one after the last.
    private static readonly (int First, int End)[] Lit = LitColumns();

    private static readonly int AtlasWidth = Left[^1] + Glyphs[^1][0].Length + 1;

    /// <summary>True when every character of <paramref name="text"/> has a glyph here.</summary>
    public static bool CanSet(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (Characters.IndexOf(c) < 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The width of <paramref name="text"/> in pixels, gaps included (0 for text it cannot set).</summary>
    public static int Measure(ReadOnlySpan<char> text)
    {
        int width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int index = Characters.IndexOf(text[i]);
            if (index < 0)
            {
                return 0;
            }

            width += Glyphs[index][0].Length + (i > 0 ? Gap : 0);
        }

        return width;
    }

    /// <summary>The glyph of <paramref name="c"/>: its width in pixels and its texels' left column in the atlas (rows 1 to <see cref="Height"/>).</summary>
    public static bool TryGetGlyph(char c, out int width, out int atlasLeft)
    {
        int index = Characters.IndexOf(c);
        if (index < 0)
        {
            width = 0;
            atlasLeft = 0;
            return false;
        }

        width = Glyphs[index][0].Length;
        atlasLeft = Left[index];
        return true;
    }

    /// <summary>
    /// The lit pixels of one <paramref name="row"/> (0 the top) of <paramref name="text"/> set as
    /// one line: from column <paramref name="first"/> up to, not including, <paramref name="end"/>,
    /// counted from the line's left with the gaps; false when no glyph lights that row.
    /// </summary>
    public static bool TryGetRowExtent(ReadOnlySpan<char> text, int row, out int first, out int end)
    {
        first = int.MaxValue;
        end = int.MinValue;
        if (row < 0 || row >= Height)
        {
            return false;
        }

        int x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int index = Characters.IndexOf(text[i]);
            if (index < 0)
            {
                continue;
            }

            (int left, int right) = Lit[(index * Height) + row];
            if (left < right)
            {
                first = Math.Min(first, x + left);
                end = Math.Max(end, x + right);
            }

            x += Glyphs[index][0].Length + Gap;
        }

        return first < end;
    }

    /// <summary>Whether the glyph of <paramref name="c"/> lights the pixel at <paramref name="column"/>, <paramref name="row"/> (from its top-left).</summary>
    public static bool IsLit(char c, int column, int row)
    {
        int index = Characters.IndexOf(c);
        if (index < 0 || row < 0 || row >= Height)
        {
            return false;
        }

        string line = Glyphs[index][row];
        return column >= 0 && column < line.Length && line[column] == '#';
    }

    /// <summary>A new atlas of the glyphs, white on clear, <see cref="Height"/> + 2 texels high (a clear row above and below).</summary>
    public static Texture MakeAtlas()
    {
        int width = AtlasWidth;
        int height = Height + 2;
        byte[] pixels = new byte[width * height * 4];
        for (int i = 0; i < Glyphs.Length; i++)
        {
            for (int row = 0; row < Height; row++)
            {
                string line = Glyphs[i][row];
                for (int column = 0; column < line.Length; column++)
                {
                    if (line[column] == '#')
                    {
                        pixels.AsSpan((((row + 1) * width) + Left[i] + column) * 4, 4).Fill(255);
                    }
                }
            }
        }

        return new Texture("PixelDigits", width, height, pixels) { Mipmaps = false };
    }

    private static (int First, int End)[] LitColumns()
    {
        var lit = new (int First, int End)[Glyphs.Length * Height];
        for (int i = 0; i < Glyphs.Length; i++)
        {
            for (int row = 0; row < Height; row++)
            {
                string line = Glyphs[i][row];
                int first = line.IndexOf('#');
                lit[(i * Height) + row] = first < 0 ? (0, 0) : (first, line.LastIndexOf('#') + 1);
            }
        }

        return lit;
    }

    private static int[] Columns()
    {
        int[] left = new int[Glyphs.Length];
        int x = 1;
        for (int i = 0; i < Glyphs.Length; i++)
        {
            left[i] = x;
            x += Glyphs[i][0].Length + 1;
        }

        return left;
    }
}
