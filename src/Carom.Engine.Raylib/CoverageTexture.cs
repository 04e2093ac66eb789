using System;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlImage = Raylib_cs.Image;
using RlPixelFormat = Raylib_cs.PixelFormat;
using RlTexture = Raylib_cs.Texture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// Uploads a picture of one byte a texel that draws as white of that opacity (a font atlas) so
/// that sampling it gives exactly what the same picture in RGBA (255, 255, 255, coverage) gives.
/// Where the graphics layer can route channels (OpenGL 3.3 and later: texture swizzles) the
/// texture stays one byte a texel, its red channel read as alpha and the colour read as one; on
/// an older layer it is widened to grey and alpha (two bytes a texel, grey white), the narrowest
/// format whose alpha the default shader reads. Texture memory is process memory on a software
/// renderer, so a quarter of the RGBA size is a quarter of the resident bytes.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleR = 0x8E42;
    private const int SwizzleG = 0x8E43;
    private const int SwizzleB = 0x8E44;
    private const int SwizzleA = 0x8E45;
    private const int Red = 0x1903;
    private const int One = 1;

    private static readonly (nint Bind, nint Parameter) Functions = Find();

    /// <summary>Whether textures of this kind stay one byte a texel in the current graphics layer.</summary>
    public static bool OneByte => Functions.Bind != 0 && Functions.Parameter != 0
        && Rlgl.GetVersion() is Raylib_cs.GlVersion.OpenGl33 or Raylib_cs.GlVersion.OpenGl43;

    /// <summary>Uploads <paramref name="coverage"/> (<paramref name="width"/> x <paramref name="height"/>, a byte a texel) to the current window's graphics context.</summary>
    public static RlTexture Load(ReadOnlySpan<byte> coverage, int width, int height) => Load(coverage, width, height, OneByte);

    /// <summary>As <see cref="Load(ReadOnlySpan{byte}, int, int)"/>, one byte a texel only when <paramref name="oneByte"/> (which needs <see cref="OneByte"/>).</summary>
    internal static RlTexture Load(ReadOnlySpan<byte> coverage, int width, int height, bool oneByte)
    {
        if (coverage.Length != width * height)
        {
            throw new ArgumentException($"A {width} x {height} coverage picture has {width * height} bytes, not {coverage.Length}.", nameof(coverage));
        }

        if (oneByte)
        {
            if (!OneByte)
            {
                throw new InvalidOperationException("This graphics layer cannot route a texture's channels.");
            }

            RlTexture gpu;
            fixed (byte* data = coverage)
            {
                gpu = RL.LoadTextureFromImage(Image(data, width, height, RlPixelFormat.UncompressedGrayscale));
            }

            // The loader routes a grey picture's red to the colour and one to alpha: turn that round.
            var bind = (delegate* unmanaged<int, uint, void>)Functions.Bind;
            var parameter = (delegate* unmanaged<int, int, int, void>)Functions.Parameter;
            bind(Texture2D, gpu.Id);
            parameter(Texture2D, SwizzleR, One);
            parameter(Texture2D, SwizzleG, One);
            parameter(Texture2D, SwizzleB, One);
            parameter(Texture2D, SwizzleA, Red);
            bind(Texture2D, 0);
            return gpu;
        }

        byte* wide = (byte*)NativeMemory.Alloc((nuint)coverage.Length * 2);
        try
        {
            for (int i = 0; i < coverage.Length; i++)
            {
                wide[2 * i] = 255;
                wide[(2 * i) + 1] = coverage[i];
            }

            return RL.LoadTextureFromImage(Image(wide, width, height, RlPixelFormat.UncompressedGrayAlpha));
        }
        finally
        {
            NativeMemory.Free(wide);
        }
    }

    private static RlImage Image(byte* data, int width, int height, RlPixelFormat format) => new()
    {
        Data = data,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = format,
    };

    /// <summary>glBindTexture and glTexParameteri (core since OpenGL's first version, see <see cref="GlEntryPoint"/>), or zeros.</summary>
    private static (nint Bind, nint Parameter) Find()
    {
        nint bind = GlEntryPoint.Find("glBindTexture");
        nint parameter = GlEntryPoint.Find("glTexParameteri");
        return bind != 0 && parameter != 0 ? (bind, parameter) : (0, 0);
    }
}
