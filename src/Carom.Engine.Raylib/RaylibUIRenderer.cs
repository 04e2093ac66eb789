using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// Draws what the canvases collected: every command's triangles as they stand (written straight
/// into a kept vertex array, see <see cref="QuadBatch"/>), with the command's texture (uploaded once and again only when its <see cref="Texture.Version"/>
/// changes) and its clip rectangle as a scissor. The canvases are drawn into a layer of their own
/// the size of the window, and only where their drawing changed since the frame before (see
/// <see cref="UIChangeTracker"/>); the layer is then laid over the world wherever anything covers
/// it. On a software renderer an interface that stands still costs one copy of the pixels it
/// covers instead of every panel, image and glyph blended again each frame. Reuses its buffers: a
/// settled interface draws without allocating.
/// </summary>
internal sealed unsafe class RaylibUIRenderer : IDisposable
{
    private readonly Dictionary<Texture, (RlTexture Gpu, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> stale = [];
    private readonly QuadBatch canvasQuads = new();
    private readonly QuadBatch otherQuads = new();
    private readonly UIChangeTracker changes = new();
    private readonly UILayerCheck? check = UILayerCheck.FromEnvironment();
    private Action<RlRenderTexture>? drawAll;
    private int[] commandQuads = new int[64];
    private RlRenderTexture layer;
    private bool hasLayer;
    private int frames;

    // OpenGL blend factors and equation, for the layer's blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private static readonly RlColor Nothing = new(0, 0, 0, 0);

    public UIDrawList DrawList { get; } = new();

    /// <summary>What the canvases' last frame changed, as the interface's layer was brought up to date.</summary>
    public UIChangeTracker Changes => changes;

    /// <summary>
    /// Collects every canvas and brings their layer up to date; false when there is nothing to
    /// draw. Called before the window's own drawing begins, so that the driver gets the layer's
    /// pass before the window's and the window's frame is one pass, not two around the layer's.
    /// </summary>
    public bool Update(int screenWidth, int screenHeight)
    {
        DrawList.Collect();
        if (DrawList.Commands.Count == 0)
        {
            changes.Invalidate();
            return false;
        }

        EnsureLayer(screenWidth, screenHeight);
        changes.Update(DrawList, screenWidth, screenHeight);
        if (changes.Everything || changes.Changed.Count > 0)
        {
            Redraw(screenHeight);
        }

        if (check is not null && frames % check.Every == 0)
        {
            check.Run(layer, frames, drawAll ??= DrawAllInto);
        }

        if (++frames % 300 == 0)
        {
            ReleaseDestroyed();
        }

        return true;
    }

    /// <summary>Lays the layer <see cref="Update"/> brought up to date over the window.</summary>
    public void Draw(int screenWidth, int screenHeight) => Lay(screenWidth, screenHeight);

    /// <summary>Draws a list already filled (the world's labels, in window pixels), as the canvases are drawn.</summary>
    public void DrawCommands(UIDrawList list, int screenHeight)
    {
        List<UIDrawCommand> commands = list.Commands;
        if (commands.Count == 0)
        {
            return;
        }

        // Every command's triangles as quads first, handed to the driver in one copy; each list
        // has its own buffer, so that the second list's copy does not wait on the first's drawing.
        QuadBatch quads = ReferenceEquals(list, DrawList) ? canvasQuads : otherQuads;
        Fill(list, screenHeight, quads);
        quads.Upload();
        Rlgl.DrawRenderBatchActive();

        // Canvas space is y-up and the window y-down: triangle winding flips, so culling is off.
        Rlgl.DisableBackfaceCulling();
        bool scissor = false;
        (int X, int Y, int W, int H) current = default;

        // Consecutive commands with the same texture and clip are drawn as one run.
        int runFirst = 0, runEnd = 0;
        uint runTexture = 0;
        for (int c = 0; c < commands.Count; c++)
        {
            UIDrawCommand command = commands[c];
            bool clipChanges = command.HasClip ? !scissor || ScissorBox(command, screenHeight) != current : scissor;
            uint textureId = command.Texture is null ? Rlgl.GetTextureIdDefault() : Upload(command.Texture).Id;
            if (clipChanges || textureId != runTexture)
            {
                quads.Draw(runFirst, runEnd - runFirst, runTexture);
                runFirst = runEnd;
                runTexture = textureId;
            }

            if (clipChanges)
            {
                if (scissor)
                {
                    RL.EndScissorMode();
                    scissor = false;
                }

                if (command.HasClip)
                {
                    current = ScissorBox(command, screenHeight);
                    RL.BeginScissorMode(current.X, current.Y, current.W, current.H);
                    scissor = true;
                }
            }

            runEnd = commandQuads[c + 1];
        }

        quads.Draw(runFirst, runEnd - runFirst, runTexture);
        if (scissor)
        {
            RL.EndScissorMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws the commands of the canvases' list (filled and uploaded already) that reach into
    /// <paramref name="region"/>, and nothing outside it: each command's clip cut to the region.
    /// </summary>
    private void DrawRegion(int screenHeight, PixelRect region)
    {
        List<UIDrawCommand> commands = DrawList.Commands;
        IReadOnlyList<PixelRect> boxes = changes.Boxes;
        bool scissor = false;
        PixelRect current = default;
        int runFirst = 0, runEnd = 0;
        uint runTexture = 0;
        for (int c = 0; c < commands.Count; c++)
        {
            if (boxes[c].Intersect(region).IsEmpty)
            {
                continue;
            }

            UIDrawCommand command = commands[c];
            PixelRect want = command.HasClip ? UIChangeTracker.ClipBox(command.Clip, command.Scaling, screenHeight).Intersect(region) : region;
            uint textureId = command.Texture is null ? Rlgl.GetTextureIdDefault() : Upload(command.Texture).Id;
            bool clipChanges = !scissor || want != current;
            if (clipChanges || textureId != runTexture || runEnd != commandQuads[c])
            {
                canvasQuads.Draw(runFirst, runEnd - runFirst, runTexture);
                runFirst = commandQuads[c];
                runTexture = textureId;
            }

            if (clipChanges)
            {
                if (scissor)
                {
                    RL.EndScissorMode();
                }

                RL.BeginScissorMode(want.X, want.Y, want.Width, want.Height);
                scissor = true;
                current = want;
            }

            runEnd = commandQuads[c + 1];
        }

        canvasQuads.Draw(runFirst, runEnd - runFirst, runTexture);
        if (scissor)
        {
            RL.EndScissorMode();
        }
    }

    /// <summary>
    /// Writes every command's triangles into <paramref name="quads"/> in window pixels, and where
    /// each command's quads start into <see cref="CommandQuads"/> (one more entry than there are
    /// commands: the last is the total). A quad-shaped pair of triangles (a, b, c) and (c, d, a)
    /// becomes one quad, any other triangle a quad with a repeated corner.
    /// </summary>
    internal void Fill(UIDrawList list, int screenHeight, QuadBatch quads)
    {
        List<UIDrawCommand> commands = list.Commands;
        if (commandQuads.Length < commands.Count + 1)
        {
            Array.Resize(ref commandQuads, Math.Max(commands.Count + 1, commandQuads.Length * 2));
        }

        quads.Clear();
        List<UIVertex> vertices = list.Vertices;
        List<int> indices = list.Indices;
        for (int k = 0; k < commands.Count; k++)
        {
            UIDrawCommand command = commands[k];
            commandQuads[k] = quads.Count;
            CanvasScaling s = command.Scaling;
            int i = command.IndexStart;
            int end = command.IndexStart + command.IndexCount;
            while (i + 2 < end)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                if (i + 5 < end && indices[i + 3] == c && indices[i + 5] == a)
                {
                    int d = indices[i + 4];
                    quads.Add(Vertex(vertices[a], s, screenHeight), Vertex(vertices[b], s, screenHeight), Vertex(vertices[c], s, screenHeight), Vertex(vertices[d], s, screenHeight));
                    i += 6;
                }
                else
                {
                    QuadVertex last = Vertex(vertices[c], s, screenHeight);
                    quads.Add(Vertex(vertices[a], s, screenHeight), Vertex(vertices[b], s, screenHeight), last, last);
                    i += 3;
                }
            }
        }

        commandQuads[commands.Count] = quads.Count;
    }

    /// <summary>Where each command of the last <see cref="Fill"/> starts among its quads, and their total last.</summary>
    internal ReadOnlySpan<int> CommandQuads => commandQuads;

    /// <summary>Frees the GPU copy of a texture that will not be drawn again.</summary>
    public void Release(Texture texture)
    {
        if (textures.Remove(texture, out (RlTexture Gpu, int Version) entry))
        {
            RL.UnloadTexture(entry.Gpu);
        }
    }

    public void Dispose()
    {
        if (hasLayer)
        {
            RL.UnloadRenderTexture(layer);
            hasLayer = false;
        }

        foreach ((RlTexture gpu, int _) in textures.Values)
        {
            RL.UnloadTexture(gpu);
        }

        textures.Clear();
        check?.Dispose();
        canvasQuads.Dispose();
        otherQuads.Dispose();
    }

    private static QuadVertex Vertex(UIVertex v, CanvasScaling s, int screenHeight) => new(
        s.Offset.X + (v.Position.X * s.Scale),
        screenHeight - s.Offset.Y - (v.Position.Y * s.Scale),
        v.Uv.X,
        v.Uv.Y,
        new Rendering.Rgba32(ToByte(v.Color.R), ToByte(v.Color.G), ToByte(v.Color.B), ToByte(v.Color.A)));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    private static (int X, int Y, int W, int H) ScissorBox(UIDrawCommand command, int screenHeight)
    {
        Vector2 min = command.Scaling.CanvasToScreen(new Vector2(command.Clip.XMin, command.Clip.YMax), screenHeight);
        Vector2 max = command.Scaling.CanvasToScreen(new Vector2(command.Clip.XMax, command.Clip.YMin), screenHeight);
        int x0 = (int)MathF.Floor(min.X), y0 = (int)MathF.Floor(min.Y);
        int x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void EnsureLayer(int width, int height)
    {
        if (hasLayer && layer.Texture.Width == width && layer.Texture.Height == height)
        {
            return;
        }

        if (hasLayer)
        {
            RL.UnloadRenderTexture(layer);
        }

        layer = ColourTarget.Load(width, height);
        RL.SetTextureFilter(layer.Texture, Raylib_cs.TextureFilter.Point);
        hasLayer = true;
        changes.Invalidate();
    }

    /// <summary>
    /// Draws the changed parts of the canvases into their layer, each cleared to nothing first.
    /// The layer holds colour already multiplied by its coverage: colour blends as usual and
    /// coverage adds up as a window's would (a + b(1 − a)), so that laying the layer over the
    /// world later gives what drawing the commands straight over the world gives.
    /// </summary>
    private void Redraw(int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(layer);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        if (changes.Everything)
        {
            RL.ClearBackground(Nothing);
            DrawCommands(DrawList, screenHeight);
        }
        else
        {
            Fill(DrawList, screenHeight, canvasQuads);
            canvasQuads.Upload();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            foreach (PixelRect region in changes.Changed)
            {
                // A clear obeys the scissor: only the region is emptied.
                RL.BeginScissorMode(region.X, region.Y, region.Width, region.Height);
                RL.ClearBackground(Nothing);
                RL.EndScissorMode();
                DrawRegion(screenHeight, region);
            }

            Rlgl.EnableBackfaceCulling();
        }

        RL.EndBlendMode();
        RL.EndTextureMode();
    }

    /// <summary>Draws every command of the canvases' list into <paramref name="target"/>, cleared first, as a full redraw of the layer does.</summary>
    private void DrawAllInto(RlRenderTexture target)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        RL.ClearBackground(Nothing);
        DrawCommands(DrawList, target.Texture.Height);
        RL.EndBlendMode();
        RL.EndTextureMode();
    }

    /// <summary>Lays the layer over the window: one quad per run of covered tiles in each row, sampled pixel for pixel.</summary>
    private void Lay(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(layer.Texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        int size = UIChangeTracker.TileSize;
        for (int ty = 0; ty < changes.TilesDown; ty++)
        {
            int tx = 0;
            while (tx < changes.TilesAcross)
            {
                if (!changes.Covers(tx, ty))
                {
                    tx++;
                    continue;
                }

                int start = tx;
                while (tx < changes.TilesAcross && changes.Covers(tx, ty))
                {
                    tx++;
                }

                // The layer is stored bottom row first: window row y is the texture's row height - y.
                float x0 = start * size, x1 = Math.Min(width, tx * size);
                float y0 = ty * size, y1 = Math.Min(height, (ty + 1) * size);
                float u0 = x0 / width, u1 = x1 / width;
                float v0 = 1f - (y0 / height), v1 = 1f - (y1 / height);
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x1, y0);
            }
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        RL.EndBlendMode();
    }

    private RlTexture Upload(Texture texture)
    {
        if (textures.TryGetValue(texture, out (RlTexture Gpu, int Version) entry))
        {
            if (entry.Version == texture.Version)
            {
                return entry.Gpu;
            }

            RL.UnloadTexture(entry.Gpu);
        }

        if (!texture.TryRestorePixels())
        {
            throw new InvalidOperationException($"The texture '{texture.Name}' has no pixels left to upload.");
        }

        // Mipmaps keep pictures smooth when a small window draws them far below their size. They
        // are made here and uploaded with the picture (see MipChain), in memory of their own
        // rather than the collected heap: the upload is their only use.
        RlTexture gpu;
        if (texture.Format == TextureFormat.Coverage8)
        {
            gpu = CoverageTexture.Load(texture.Pixels, texture.Width, texture.Height);
            RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        }
        else if (texture.Mipmaps)
        {
            int size = MipChain.ByteCount(texture.Width, texture.Height);
            byte* chain = (byte*)NativeMemory.Alloc((nuint)size);
            try
            {
                int levels = MipChain.Build(texture.Pixels, texture.Width, texture.Height, new Span<byte>(chain, size));
                gpu = RL.LoadTextureFromImage(Image(chain, texture, levels));
            }
            finally
            {
                NativeMemory.Free(chain);
            }

            RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Trilinear);
        }
        else
        {
            fixed (byte* pixels = texture.Pixels)
            {
                gpu = RL.LoadTextureFromImage(Image(pixels, texture, 1));
            }

            RL.SetTextureFilter(gpu, Raylib_cs.TextureFilter.Bilinear);
        }

        RL.SetTextureWrap(gpu, Raylib_cs.TextureWrap.Clamp);
        textures[texture] = (gpu, texture.Version);
        if (!texture.KeepPixels)
        {
            texture.DropPixels();
        }
        return gpu;
    }

    private static RlImage Image(byte* data, Texture texture, int levels) => new()
    {
        Data = data,
        Width = texture.Width,
        Height = texture.Height,
        Mipmaps = levels,
        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };

    private void ReleaseDestroyed()
    {
        stale.Clear();
        foreach (KeyValuePair<Texture, (RlTexture Gpu, int Version)> entry in textures)
        {
            if (entry.Key.IsDestroyed)
            {
                stale.Add(entry.Key);
            }
        }

        foreach (Texture t in stale)
        {
            RL.UnloadTexture(textures[t].Gpu);
            textures.Remove(t);
        }
    }
}
