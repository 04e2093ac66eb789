using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>An image: width, height and its pixels row by row from the top, RGBA bytes unless its <see cref="Format"/> says otherwise.</summary>
public sealed class Texture : EngineObject
{
    public Texture(string name, int width, int height, byte[] rgba)
        : this(name, width, height, rgba, TextureFormat.Rgba32)
    {
    }

    public Texture(string name, int width, int height, byte[] pixels, TextureFormat format)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        int bytes = format switch
        {
            TextureFormat.Rgba32 => 4,
            TextureFormat.Coverage8 => 1,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Not a texture format."),
        };
        if (pixels.Length != (long)width * height * bytes)
        {
            throw new ArgumentException($"The pixel buffer must hold width x height x {bytes} bytes.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>How <see cref="Pixels"/> are laid out.</summary>
    public TextureFormat Format { get; }

    /// <summary>The pixels' bytes (see <see cref="Format"/>); empty once dropped (see <see cref="KeepPixels"/>).</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>False for a picture always drawn at about its own size (a font atlas): backends make no smaller copies of it.</summary>
    public bool Mipmaps { get; init; } = true;

    /// <summary>
    /// False for a picture that never changes (a font atlas, a picture from the content): a backend that has uploaded it lets
    /// the pixels go (<see cref="DropPixels"/>), so the process does not hold them twice.
    /// </summary>
    public bool KeepPixels { get; init; } = true;

    /// <summary>
    /// Reads the same pixels again once they were dropped (a picture read from a file), so a
    /// backend that must upload it again can; null when they cannot be had again.
    /// </summary>
    public Func<byte[]>? Reload { get; init; }

    /// <summary>True once <see cref="DropPixels"/> let the pixels go.</summary>
    public bool PixelsDropped { get; private set; }

    /// <summary>The file the image came from, when it came from one; backends load their own copy from it.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Counts changes of the pixels, so backends know to upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        ThrowIfDropped();
        Version++;
    }

    /// <summary>Lets the pixels go once a backend holds its own copy; only for a texture that does not keep them.</summary>
    public void DropPixels()
    {
        if (KeepPixels)
        {
            throw new InvalidOperationException($"The texture '{Name}' keeps its pixels.");
        }

        Pixels = [];
        PixelsDropped = true;
    }

    /// <summary>Gives back the pixels <see cref="DropPixels"/> let go, read by <see cref="Reload"/>; false when there is no way to.</summary>
    public bool TryRestorePixels()
    {
        if (!PixelsDropped)
        {
            return true;
        }

        if (Reload is null)
        {
            return false;
        }

        byte[] pixels = Reload();
        if (pixels.Length != (long)Width * Height * (Format == TextureFormat.Coverage8 ? 1 : 4))
        {
            throw new InvalidOperationException($"The pixels of the texture '{Name}' read again are not of its size.");
        }

        Pixels = pixels;
        PixelsDropped = false;
        return true;
    }

    public Rendering.Color GetPixel(int x, int y)
    {
        ThrowIfDropped();
        if (Format == TextureFormat.Coverage8)
        {
            byte a = Pixels[(y * Width) + x];
            return Rendering.Color.FromBytes(255, 255, 255, a);
        }

        int i = ((y * Width) + x) * 4;
        return Rendering.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private void ThrowIfDropped()
    {
        if (PixelsDropped)
        {
            throw new InvalidOperationException($"The pixels of the texture '{Name}' were dropped after upload.");
        }
    }
}
