/*
 * Checks the PNG files of two content folders, one theory case per picture, reading them from the
 * test output directory. Pictures lists the files, and the test decodes each one and visits its
 * fully transparent pixels, comparing those that touch paint with the colour range of their eight
 * neighbours. Mismatches are collected over the whole picture and asserted at the end, so a
 * failure gives the total and up to three samples.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Carom.Engine.Content;

namespace GamePlay.Tests.Game.UI;

/// <summary>
/// The windows' pictures: a fully transparent pixel beside a painted one carries a colour within
/// the range of its painted neighbours. Filtering and the smaller mipmaps mix it into the edge, so
/// a transparent black (what many encoders and optimisers write) draws a dark rim round every
/// shape in a small window.
/// </summary>
public sealed class WindowArtEdgeTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "Res");

    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (string folder in (string[])["UI/Art", "NeedLoadArt"])
        {
            // Sorted because GetFiles promises no order; subfolders are not searched, and a
            // missing folder throws here.
            foreach (string file in Directory.GetFiles(Path.Combine(Content, folder), "*.png").Order(StringComparer.Ordinal))
            {
                data.Add(folder + "/" + Path.GetFileName(file));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void TransparentPixels_BesidePaintedOnes_TakeTheirColour(string picture)
    {
        (int w, int h, byte[] rgba) = PngCodec.Decode(File.ReadAllBytes(Path.Combine(Content, picture)));
        var wrong = new List<string>();
        int edge = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Four bytes a pixel, row by row, alpha last: in a picture 10 wide, pixel (3, 2)
                // starts at byte 92 and its alpha is byte 95.
                int i = ((y * w) + x) * 4;
                if (rgba[i + 3] != 0)
                {
                    continue;
                }

                // The range starts inverted so that the first painted neighbour sets both ends.
                Span<int> low = [255, 255, 255];
                Span<int> high = [0, 0, 0];
                bool besidePaint = false;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // The centre pixel needs no test of its own: its alpha is zero, so it is
                        // skipped here too.
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || rgba[(((ny * w) + nx) * 4) + 3] == 0)
                        {
                            continue;
                        }

                        besidePaint = true;
                        for (int c = 0; c < 3; c++)
                        {
                            int v = rgba[(((ny * w) + nx) * 4) + c];
                            low[c] = Math.Min(low[c], v);
                            high[c] = Math.Max(high[c], v);
                        }
                    }
                }

                if (!besidePaint)
                {
                    continue;
                }

                edge++;
                for (int c = 0; c < 3; c++)
                {
                    // Two steps of slack on each side: neighbours of 100 and 120 admit 98 to 122.
                    if (rgba[i + c] < low[c] - 2 || rgba[i + c] > high[c] + 2)
                    {
                        wrong.Add($"({x}, {y}) channel {c}: {rgba[i + c]} outside {low[c]}..{high[c]}");
                        // One entry per pixel, whichever channel fails first, so the count below
                        // is of pixels.
                        break;
                    }
                }
            }
        }

        // Keeps the case from passing without comparing anything; a fully opaque picture in these
        // folders therefore fails.
        Assert.True(edge > 0, picture + " has no transparent edge to check");
        Assert.True(wrong.Count == 0, picture + ": " + wrong.Count + " edge pixels, e.g. " + string.Join("; ", wrong.Take(3)));
    }
}
