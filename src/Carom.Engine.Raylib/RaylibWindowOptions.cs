namespace Carom.Engine.Raylib;

/// <summary>How the native window opens.</summary>
public sealed record RaylibWindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Carom";

    public bool Resizable { get; init; } = true;

    /// <summary>Where and how large to open, as an earlier run left it; null opens at the size above, scaled for the monitor.</summary>
    public WindowGeometry? Geometry { get; init; }

    /// <summary>A TTF file for the regular face; when missing, the usual system sans-serif fonts are tried, then Raylib's own.</summary>
    public string? FontRegular { get; init; }

    /// <summary>A TTF file for the bold face; the regular face stands in when there is none.</summary>
    public string? FontBold { get; init; }

    /// <summary>
    /// Gives the characters the program can show (see <see cref="GlyphSet"/>); null: the printable
    /// ASCII range. Called once the window is open, so the set may be gathered meanwhile.
    /// </summary>
    public System.Func<System.Collections.Generic.IReadOnlyCollection<int>>? Glyphs { get; init; }

    /// <summary>Told the name of each step of opening as it ends ("window", "font"); null: nobody is told.</summary>
    public System.Action<string>? StepDone { get; init; }
}
