using System.Collections.Generic;
using System.IO;
using Carom.Engine.Platform;
using Carom.Engine.Raylib;
using Carom.Startup;

namespace Carom.Tests.Startup;

/// <summary>
/// Every character the game can show (its content's texts and its modules' literal texts, as the
/// window gathers them) must have a glyph in the interface font or its fallback on this machine:
/// a character with none draws as an empty box.
/// </summary>
public sealed class GlyphCoverageTests
{
    [Fact]
    public void GameGlyphSet_EveryCharacter_HasAGlyphInTheFontOrItsFallback()
    {
        (string? regular, _) = RaylibFont.FindFamily();
        string? fallback = RaylibFont.FindFallback();
        Assert.True(regular is not null && fallback is not null, "the interface font and its fallback must be installed to run the game");
        TrueTypeMetrics main = TrueTypeMetrics.Read(regular!);
        TrueTypeMetrics other = TrueTypeMetrics.Read(fallback!);

        int[] set = GameRunner.GatherGlyphs();
        var missing = new List<string>();
        foreach (int cp in set)
        {
            if (main.GlyphIndex(cp) == 0 && other.GlyphIndex(cp) == 0)
            {
                missing.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
            }
        }

        Assert.True(missing.Count == 0, "no glyph for " + string.Join(", ", missing));

        // The set is the game's: its Chinese command names and its content's texts are in it.
        Assert.Contains('执', set);
        Assert.Contains('…', set);
        Assert.True(Directory.Exists(Application.ContentPath));
    }
}
