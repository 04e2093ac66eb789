using System.Runtime.InteropServices;
using Carom.Engine.Rendering;

namespace Carom.Engine.Raylib;

/// <summary>
/// One corner of a quad as <see cref="QuadBatch"/> hands it to the driver: a position in pixels,
/// texture coordinates and a colour of four bytes, 20 bytes packed.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct QuadVertex
{
    /// <summary>The size of a vertex in the driver's buffer, in bytes.</summary>
    public const int Stride = 20;

    /// <summary>Where the texture coordinates start within a vertex, in bytes.</summary>
    public const int UvOffset = 8;

    /// <summary>Where the colour starts within a vertex, in bytes.</summary>
    public const int ColorOffset = 16;

    public float X;
    public float Y;
    public float U;
    public float V;
    public Rgba32 Color;

    public QuadVertex(float x, float y, float u, float v, Rgba32 color)
    {
        X = x;
        Y = y;
        U = u;
        V = v;
        Color = color;
    }
}
