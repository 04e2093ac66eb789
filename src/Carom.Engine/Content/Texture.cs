using System;
using Carom.Engine.Scene;

namespace Carom.Engine.Content;

/// <summary>An image: width, height and its pixels as RGBA bytes, row by row from the top.</summary>
public sealed class Texture : EngineObject
{
    public Texture(string name, int width, int height, byte[] rgba)
        : base(name)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer must hold width x height x 4 bytes.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>The file the image came from, when it came from one; backends load their own copy from it.</summary>
    public string? SourcePath { get; init; }

    /// <summary>Counts changes of the pixels, so backends know to upload them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Rendering.Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return Rendering.Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
