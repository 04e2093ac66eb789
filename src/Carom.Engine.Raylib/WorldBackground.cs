using System;
using System.Numerics;
using System.Runtime.InteropServices;
using Carom.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// What the world buffer starts from each frame: the clear colour, the floor with its grid lines,
/// and the shadows of large scenery (a shadow wider than a quarter of the buffer: the field's
/// walls), rendered once into a buffer of its own and copied into the world buffer in place of
/// clearing it, rendered again only when any of it changes. On a software renderer the walls'
/// soft shadows, each larger than the buffer, cost more than all the blocks; copying the finished
/// floor costs a fraction of drawing it. Shadows are black and only darken what is under them, so
/// drawing the large ones first and the rest after gives what drawing them all in depth order
/// gives, to a level of rounding. Fill <see cref="Quads"/> and <see cref="AddLine"/> after
/// <see cref="Clear"/>, in drawing order, on any one thread; render on the window's.
/// </summary>
internal sealed unsafe class WorldBackground : IDisposable
{
    // OpenGL blend factors and equation, as the world buffer blends.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly QuadBatch quads = new();
    private Line[] lines = new Line[64];
    private int lineCount;
    private QuadVertex[] shownQuads = [];
    private int shownQuadCount;
    private Line[] shownLines = new Line[64];
    private int shownLineCount;
    private Rgba32 shownClear;
    private RlRenderTexture buffer;
    private bool hasBuffer;
    private bool current;

    /// <summary>The background's quads, in drawing order.</summary>
    public QuadBatch Quads => quads;

    /// <summary>How many times the background was rendered (for tests: once while nothing in it changes).</summary>
    public int Renders { get; private set; }

    /// <summary>Whether the item belongs to the background of a buffer <paramref name="bufferWidth"/> pixels wide.</summary>
    public static bool Takes(in WorldDrawItem item, int bufferWidth) =>
        item.Layer == WorldDrawList.FloorLayer
        || (item.Kind == WorldDrawItemKind.Shadow && 8f * item.HalfWidth >= bufferWidth);

    /// <summary>Starts a new background.</summary>
    public void Clear()
    {
        quads.Clear();
        lineCount = 0;
    }

    /// <summary>A grid line, drawn by Raylib between the quads written before it and those after.</summary>
    public void AddLine(Vector2 from, Vector2 to, Rgba32 color)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }

        lines[lineCount++] = new Line(from, to, color, quads.Count);
    }

    /// <summary>
    /// Copies the background into <paramref name="target"/>, which must be bound for drawing (in
    /// Raylib's texture mode), after rendering it anew if it differs from the last one rendered,
    /// over <paramref name="clear"/>, with the world's sprite sheet <paramref name="sheet"/>.
    /// </summary>
    public void CopyInto(RlRenderTexture target, Rgba32 clear, uint sheet)
    {
        int w = target.Texture.Width, h = target.Texture.Height;
        if (!hasBuffer || buffer.Texture.Width != w || buffer.Texture.Height != h)
        {
            if (hasBuffer)
            {
                RL.UnloadRenderTexture(buffer);
            }

            buffer = ColourTarget.Load(w, h);
            RL.SetTextureFilter(buffer.Texture, Raylib_cs.TextureFilter.Point);
            hasBuffer = true;
            current = false;
        }

        if (!current || !Same(clear))
        {
            Render(target, clear, sheet);
        }

        // Pixel for pixel and without blending: the copy replaces whatever the buffer held.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(buffer.Texture, new RlRectangle(0, 0, w, -h), new RlRectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (hasBuffer)
        {
            RL.UnloadRenderTexture(buffer);
            hasBuffer = false;
        }

        quads.Dispose();
    }

    /// <summary>Whether the background filled is the one last rendered.</summary>
    private bool Same(Rgba32 clear) =>
        clear == shownClear
        && quads.Count == shownQuadCount
        && lineCount == shownLineCount
        && MemoryMarshal.AsBytes(quads.Vertices).SequenceEqual(MemoryMarshal.AsBytes(shownQuads.AsSpan(0, 4 * shownQuadCount)))
        && MemoryMarshal.AsBytes(lines.AsSpan(0, lineCount)).SequenceEqual(MemoryMarshal.AsBytes(shownLines.AsSpan(0, shownLineCount)));

    /// <summary>Renders the background into its buffer, then binds <paramref name="target"/> again.</summary>
    private void Render(RlRenderTexture target, Rgba32 clear, uint sheet)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(buffer);
        RL.ClearBackground(new RlColor(clear.R, clear.G, clear.B, clear.A));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        quads.Upload();
        int drawn = 0;
        for (int l = 0; l < lineCount; l++)
        {
            ref readonly Line line = ref lines[l];
            quads.Draw(drawn, line.QuadsBefore - drawn, sheet);
            drawn = line.QuadsBefore;
            RL.DrawLineV(line.From, line.To, new RlColor(line.Color.R, line.Color.G, line.Color.B, line.Color.A));
        }

        quads.Draw(drawn, quads.Count - drawn, sheet);
        RL.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();

        // Kept to tell the next frame's background from this one.
        if (shownQuads.Length < 4 * quads.Count)
        {
            shownQuads = new QuadVertex[Math.Max(4 * quads.Count, 2 * shownQuads.Length)];
        }

        quads.Vertices.CopyTo(shownQuads);
        shownQuadCount = quads.Count;
        if (shownLines.Length < lineCount)
        {
            shownLines = new Line[lines.Length];
        }

        lines.AsSpan(0, lineCount).CopyTo(shownLines);
        shownLineCount = lineCount;
        shownClear = clear;
        current = true;
        Renders++;

        RL.BeginTextureMode(target);
    }

    private readonly record struct Line(Vector2 From, Vector2 To, Rgba32 Color, int QuadsBefore);
}
