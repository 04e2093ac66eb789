/*
 * Loads a row of eight coverage bytes as a texture, in a one-byte and a two-byte form, and checks
 * that it draws pixel for pixel like a white RGBA picture with the same alpha. Rgba builds that
 * reference; Draw renders either texture over a background into an offscreen target and reads the
 * colours back. Both need the graphics context of an open RaylibBackend, so the backend is created
 * first and outlives the textures.
 */
using System;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Carom.Engine.Raylib.Tests;

/// <summary>A picture of one byte a texel draws exactly as the same picture in RGBA, white of that opacity.</summary>
public sealed class CoverageTextureTests
{
    /// <summary>
    /// The order matters to the checks on the drawn pixels: the first value is no coverage, the
    /// last is full, and indexes 2 and 5 hold 64 and 200.
    /// </summary>
    private static readonly byte[] Coverage = [0, 1, 64, 127, 128, 200, 254, 255];

    [SkippableTheory]
    [InlineData(true, Raylib_cs.PixelFormat.UncompressedGrayscale)]
    [InlineData(false, Raylib_cs.PixelFormat.UncompressedGrayAlpha)]
    public void Load_TintedOverABackground_DrawsAsWhiteOfThatAlphaInRgba(bool oneByte, Raylib_cs.PixelFormat stored)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window tests.");
        using var backend = new RaylibBackend(new RaylibWindowOptions());
        Skip.If(oneByte && !CoverageTexture.OneByte, "This graphics layer cannot route channels: only the two-byte form is used here.");
        var background = new RlColor(10, 40, 90, 255);
        var tint = new RlColor(250, 120, 30, 255);

        Raylib_cs.Texture2D coverage = CoverageTexture.Load(Coverage, Coverage.Length, 1, oneByte);
        Raylib_cs.Texture2D rgba = Rgba(Coverage);
        try
        {
            Assert.Equal(stored, coverage.Format);
            RlColor[] drawn = Draw(coverage, background, tint);
            RlColor[] expected = Draw(rgba, background, tint);

            // Equality is exact, alpha included, since both textures go through the same Draw. For
            // coverage 128 the red is about 10 + (250 - 10) * 128 / 255, or 130.
            Assert.Equal(expected, drawn);
            // No coverage shows the background, full coverage the tint: the alpha did not become colour.
            Assert.Equal(background, drawn[0]);
            Assert.Equal(tint, drawn[^1]);
            Assert.NotEqual(drawn[2], drawn[5]);
        }
        finally
        {
            RL.UnloadTexture(coverage);
            RL.UnloadTexture(rgba);
        }
    }

    [Fact]
    public void Load_WrongByteCount_Throws()
    {
        // Three by two texels need six coverage bytes, so five must be refused; no window is
        // opened here, so the refusal has to come before any graphics call.
        Assert.Throws<ArgumentException>(() => CoverageTexture.Load(new byte[5], 3, 2, oneByte: false));
    }

    private static unsafe Raylib_cs.Texture2D Rgba(byte[] coverage)
    {
        byte[] pixels = new byte[coverage.Length * 4];
        for (int i = 0; i < coverage.Length; i++)
        {
            pixels[4 * i] = pixels[(4 * i) + 1] = pixels[(4 * i) + 2] = 255;
            pixels[(4 * i) + 3] = coverage[i];
        }

        // The image only borrows the pinned array for the upload, so it is not passed to
        // UnloadImage, which would free memory Raylib did not allocate.
        fixed (byte* data = pixels)
        {
            return RL.LoadTextureFromImage(new Raylib_cs.Image
            {
                Data = data,
                Width = coverage.Length,
                Height = 1,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>The texture drawn once at its own size with the tint over the background, read back.</summary>
    private static RlColor[] Draw(Raylib_cs.Texture2D texture, RlColor background, RlColor tint)
    {
        Raylib_cs.RenderTexture2D target = RL.LoadRenderTexture(texture.Width, 1);
        try
        {
            RL.BeginTextureMode(target);
            RL.ClearBackground(background);
            RL.DrawTexture(texture, 0, 0, tint);
            RL.EndTextureMode();
            // The target is one row high, so the bottom-up order of render textures cannot change
            // the result and no flip is needed.
            Raylib_cs.Image image = RL.LoadImageFromTexture(target.Texture);
            try
            {
                var colors = new RlColor[texture.Width];
                for (int x = 0; x < colors.Length; x++)
                {
                    colors[x] = RL.GetImageColor(image, x, 0);
                }

                return colors;
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
        finally
        {
            RL.UnloadRenderTexture(target);
        }
    }
}
