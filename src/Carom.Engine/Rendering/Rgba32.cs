using System;

namespace Carom.Engine.Rendering;

/// <summary>A colour as four bytes, what a backend hands the graphics driver.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    /// <summary>The colour's channels clamped to 0..1 and rounded to bytes.</summary>
    public static Rgba32 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
