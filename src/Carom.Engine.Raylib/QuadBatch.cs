using System;
using System.Numerics;
using Carom.Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Carom.Engine.Raylib;

/// <summary>
/// Quads written straight into a kept vertex array, handed to the driver with one upload a frame
/// and drawn in as few calls as the driver's 16-bit indices allow, instead of Raylib's immediate
/// mode (three calls into the native library per vertex, each checked and copied again into its
/// own batch). Fill it with its Add methods after <see cref="Clear"/>, <see cref="Upload"/>
/// once, then <see cref="Draw"/> any run of its quads with a texture, in the blend, scissor and
/// culling state of the moment and through Raylib's current projection and model-view matrices,
/// so that a quad lands on the pixels Raylib would have drawn it on. Anything Raylib has batched
/// before is drawn first. A quad is two triangles (a, b, c) and (a, c, d), as Raylib splits its
/// quads. Nothing is allocated once the array has grown to the scene's size.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    /// <summary>The most quads one draw call reaches with 16-bit indices (65,536 vertices).</summary>
    public const int MaxQuadsPerDraw = 16384;

    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // Raylib's shader location kinds.
    private const int UniformVec4 = 3;

    private readonly int quadsPerDraw;
    private QuadVertex[] vertices = new QuadVertex[4 * 256];
    private int count;
    private bool loaded;
    private uint shader;
    private int mvpLocation;
    private int tintLocation;
    private int positionLocation;
    private int uvLocation;
    private int colorLocation;
    private uint vao;
    private uint vbo;
    private uint ebo;
    private int gpuQuads;
    private int indexedQuads;
    private int uploadedQuads;

    /// <param name="quadsPerDraw">The most quads drawn by one call (at most <see cref="MaxQuadsPerDraw"/>); a longer run is drawn in several.</param>
    public QuadBatch(int quadsPerDraw = MaxQuadsPerDraw)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(quadsPerDraw);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quadsPerDraw, MaxQuadsPerDraw);
        this.quadsPerDraw = quadsPerDraw;
    }

    /// <summary>The quads written since the last <see cref="Clear"/>.</summary>
    public int Count => count;

    /// <summary>The vertices written, four a quad.</summary>
    public ReadOnlySpan<QuadVertex> Vertices => vertices.AsSpan(0, 4 * count);

    /// <summary>Starts a new set of quads; the driver's copy stays until the next <see cref="Upload"/>.</summary>
    public void Clear() => count = 0;

    /// <summary>Writes a quad of corners a, b, c, d (in the order round it that Raylib's quads take).</summary>
    public void Add(in QuadVertex a, in QuadVertex b, in QuadVertex c, in QuadVertex d)
    {
        int at = 4 * count;
        if (at + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        // One bounds check for the four corners.
        Span<QuadVertex> corners = vertices.AsSpan(at, 4);
        corners[3] = d;
        corners[2] = c;
        corners[1] = b;
        corners[0] = a;
        count++;
    }

    /// <summary>A quad in one colour with one texture coordinate at every corner (a flat shape sampling one texel).</summary>
    public void Add(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float u, float v, Rgba32 color) =>
        Add(new QuadVertex(a.X, a.Y, u, v, color), new QuadVertex(b.X, b.Y, u, v, color), new QuadVertex(c.X, c.Y, u, v, color), new QuadVertex(d.X, d.Y, u, v, color));

    /// <summary>Hands every quad written to the driver, in one copy. Needs the window's graphics context.</summary>
    public void Upload()
    {
        EnsureLoaded();
        int bytes = 4 * count * QuadVertex.Stride;
        fixed (QuadVertex* data = vertices)
        {
            if (count > gpuQuads)
            {
                // Grown with room to spare, so that a scene growing by a few quads a frame does not reload it each time.
                Rlgl.UnloadVertexBuffer(vbo);
                gpuQuads = Math.Max(count, gpuQuads * 2);
                vbo = Rlgl.LoadVertexBuffer(null, 4 * gpuQuads * QuadVertex.Stride, true);
                if (indexedQuads < Math.Min(quadsPerDraw, gpuQuads))
                {
                    Rlgl.EnableVertexArray(vao);
                    LoadIndices(Math.Min(quadsPerDraw, gpuQuads));
                    Rlgl.DisableVertexArray();
                    Rlgl.DisableVertexBufferElement();
                }
            }

            if (bytes > 0)
            {
                Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
            }
        }

        uploadedQuads = count;
    }

    /// <summary>
    /// Draws <paramref name="quads"/> of the uploaded quads from <paramref name="first"/> with
    /// <paramref name="texture"/>, after whatever Raylib had batched.
    /// </summary>
    public void Draw(int first, int quads, uint texture)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(first);
        ArgumentOutOfRangeException.ThrowIfNegative(quads);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first + quads, uploadedQuads);
        if (quads == 0)
        {
            return;
        }

        // Whatever was batched belongs under these quads.
        Rlgl.DrawRenderBatchActive();

        Matrix4x4 mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(mvpLocation, mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(tintLocation, &white, UniformVec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(vbo);
        for (int done = 0; done < quads; done += quadsPerDraw)
        {
            // The indices count from a run's first vertex: each run points the attributes at its own.
            int offset = (first + done) * 4 * QuadVertex.Stride;
            Rlgl.SetVertexAttribute((uint)positionLocation, 2, GlFloat, false, QuadVertex.Stride, offset);
            Rlgl.SetVertexAttribute((uint)uvLocation, 2, GlFloat, false, QuadVertex.Stride, offset + QuadVertex.UvOffset);
            Rlgl.SetVertexAttribute((uint)colorLocation, 4, GlUnsignedByte, true, QuadVertex.Stride, offset + QuadVertex.ColorOffset);
            Rlgl.DrawVertexArrayElements(0, 6 * Math.Min(quadsPerDraw, quads - done), null);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (!loaded)
        {
            return;
        }

        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ebo);
        loaded = false;
        gpuQuads = 0;
        indexedQuads = 0;
        uploadedQuads = 0;
    }

    private static int Location(int location, string name) =>
        location >= 0 ? location : throw new InvalidOperationException($"Raylib's default shader has no '{name}'.");

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        // Raylib's own default shader (position, texture coordinates and colour, the texel times
        // the colour times a tint): compiled already, its code shared with Raylib's own drawing.
        shader = Rlgl.GetShaderIdDefault();
        mvpLocation = Location(GetUniform("mvp"), "mvp");
        tintLocation = Location(GetUniform("colDiffuse"), "colDiffuse");
        positionLocation = Location(GetAttribute("vertexPosition"), "vertexPosition");
        uvLocation = Location(GetAttribute("vertexTexCoord"), "vertexTexCoord");
        colorLocation = Location(GetAttribute("vertexColor"), "vertexColor");

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        gpuQuads = Math.Max(256, count);
        vbo = Rlgl.LoadVertexBuffer(null, 4 * gpuQuads * QuadVertex.Stride, true);
        LoadIndices(Math.Min(quadsPerDraw, gpuQuads));
        Rlgl.EnableVertexAttribute((uint)positionLocation);
        Rlgl.EnableVertexAttribute((uint)uvLocation);
        Rlgl.EnableVertexAttribute((uint)colorLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        loaded = true;
    }

    /// <summary>
    /// The index buffer for runs of up to <paramref name="quadCount"/> quads: each quad's two
    /// triangles, as Raylib's own batch splits them. Made for what the batch holds rather than for
    /// the most a call reaches, and made anew as it grows. Needs the vertex array bound: the array
    /// keeps the buffer bound while it is as its index buffer.
    /// </summary>
    private void LoadIndices(int quadCount)
    {
        if (indexedQuads > 0)
        {
            Rlgl.UnloadVertexBuffer(ebo);
        }

        var indices = new ushort[6 * quadCount];
        for (int q = 0; q < quadCount; q++)
        {
            int v = 4 * q;
            indices[6 * q] = (ushort)v;
            indices[(6 * q) + 1] = (ushort)(v + 1);
            indices[(6 * q) + 2] = (ushort)(v + 2);
            indices[(6 * q) + 3] = (ushort)v;
            indices[(6 * q) + 4] = (ushort)(v + 2);
            indices[(6 * q) + 5] = (ushort)(v + 3);
        }

        fixed (ushort* data = indices)
        {
            ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        }

        indexedQuads = quadCount;
    }

    private int GetUniform(string name)
    {
        fixed (byte* text = Ascii(name))
        {
            return Rlgl.GetLocationUniform(shader, (sbyte*)text);
        }
    }

    private int GetAttribute(string name)
    {
        fixed (byte* text = Ascii(name))
        {
            return Rlgl.GetLocationAttrib(shader, (sbyte*)text);
        }
    }

    private static byte[] Ascii(string text)
    {
        var bytes = new byte[text.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(text, bytes);
        return bytes;
    }
}
