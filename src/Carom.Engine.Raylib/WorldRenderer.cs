using System;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Threading;
using Carom.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// Submits the engine's <see cref="WorldDrawList"/> for the main camera: draws its items into an
/// offscreen buffer sized by the render scale, then scales it to the window. Every item but a grid
/// line is submitted as quads cut from the engine's <see cref="WorldSprites"/> sheet (spheres,
/// shadows and discs as its pictures, polygons as fans of quads from its white corner), so that
/// the whole world is one texture and one primitive mode, written straight into a kept vertex
/// array (<see cref="QuadBatch"/>) and drawn in one call for thousands of balls, few triangles for
/// a software renderer to set up. Labels are left to the window-resolution pass of <see cref="Labels"/>. The buffer a
/// frame shows is rendered just after the frame before was presented (see <see cref="Prepare"/>),
/// so that a software renderer rasterises it while the main thread runs the next update: the world
/// is shown one frame after the state it was drawn from, its labels with it. The list and its
/// quads are built on the renderer's own thread while the frame is presented (see
/// <see cref="BeginBuildList"/>), so the main thread only hands them to the driver. Nothing is
/// allocated per frame once the buffers have grown to the scene's size.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    // OpenGL blend factors and equation, for the buffer's blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // Where the sheet's white corner is sampled, and each picture's cell, in texture coordinates.
    private const float WhiteU = (WorldSprites.WhiteX + (WorldSprites.WhiteSize / 2f)) / WorldSprites.Width;
    private const float WhiteV = (WorldSprites.WhiteY + (WorldSprites.WhiteSize / 2f)) / WorldSprites.Height;
    private const float CellU = WorldSprites.CellSize / (float)WorldSprites.Width;

    private RlRenderTexture target;
    private bool hasTarget;
    private bool prepared;
    private bool preparedOpaque;
    private int preparedWidth;
    private int preparedHeight;
    private Camera? preparedCamera;
    private bool built;
    private int builtCount;
    private int builtWidth;
    private int builtHeight;
    private Camera? builtCamera;
    private int buildWidth;
    private int buildHeight;

    // The thread that builds the next list while the main thread presents (see BeginBuildList).
    private readonly SemaphoreSlim buildStart = new(0);
    private readonly SemaphoreSlim buildDone = new(0);
    private Thread? builder;
    private bool building;
    private volatile bool stopping;
    private ExceptionDispatchInfo? buildFailure;
    private RlTexture sphere;
    private bool hasSphere;
    private readonly QuadBatch quads = new();
    private readonly WorldBackground background = new();

    // Where the list's lines fall among its quads: each line's item, and the quads written before it.
    private int[] lineItems = new int[16];
    private int[] lineQuads = new int[16];
    private int lineCount;

    /// <summary>The quads of the list last built, in drawing order (but for those of its <see cref="Background"/>).</summary>
    internal QuadBatch Quads => quads;

    /// <summary>The floor and the large shadows the buffer starts from.</summary>
    internal WorldBackground Background => background;

    /// <summary>The list of the buffer last rendered (what the next frame shows).</summary>
    public WorldDrawList DrawList { get; } = new();

    /// <summary>The labels of the buffer last rendered, set in window pixels; drawn over the world by the interface renderer.</summary>
    public Carom.Engine.UI.Typography.WorldLabelBatch Labels { get; } = new();

    /// <summary>
    /// Draws the world for a window of <paramref name="width"/> x <paramref name="height"/> pixels:
    /// the buffer <see cref="Prepare"/> rendered after the previous frame was presented, scaled to
    /// the window (so the rasteriser worked on it while the main thread ran the frame's update), or,
    /// when there is none for this window size, the world as it is now. The buffer covers the whole
    /// window: an opaque one is copied over it without blending and nothing is cleared under it; a
    /// see-through one (a clear colour with alpha) is blended over the window cleared to
    /// <paramref name="background"/>, as is the window with no world. Returns false when there is no
    /// camera.
    /// </summary>
    public bool Draw(int width, int height, RlColor background)
    {
        Camera? camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0)
        {
            prepared = false;
            RL.ClearBackground(background);
            return false;
        }

        // A buffer from another camera or for another window size is not shown: render it anew.
        (int bw, int bh) = BufferSize(width, height);
        if (!prepared || preparedWidth != width || preparedHeight != height || !ReferenceEquals(preparedCamera, camera))
        {
            Prepare(width, height);
        }

        if (!prepared)
        {
            RL.ClearBackground(background);
            return false;
        }

        // The buffer is shown once: the next frame shows the one rendered after this frame.
        prepared = false;

        // Render textures are stored upside down: flip the source rectangle.
        var source = new RlRectangle(0, 0, bw, -bh);
        var dest = new RlRectangle(0, 0, width, height);
        if (preparedOpaque)
        {
            // Every pixel of the window is written: on a software renderer, clearing it first and
            // blending each pixel with what it replaces are work for nothing (a sixth of the
            // scaling's time). A framebuffer copy would scale it a little cheaper still, but the
            // driver keeps programs of its own for that, some megabytes for a few per cent.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        else
        {
            RL.ClearBackground(background);
            RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        }

        return true;
    }

    /// <summary>
    /// Builds the draw list of the world as it is now for a window of that size, for the next
    /// <see cref="Prepare"/>, and returns when it is built. Does nothing without a camera.
    /// </summary>
    public void BuildList(int width, int height)
    {
        if (Plan(width, height))
        {
            Build();
            built = true;
        }
    }

    /// <summary>
    /// Starts building the draw list of the world as it is now for a window of that size, for the
    /// next <see cref="Prepare"/>, on the renderer's own thread, and returns at once: called once
    /// the frame's interface is drawn, so that the list is built while the main thread presents
    /// the frame (and waits for the rasteriser to finish it). Until <see cref="Prepare"/> (or the
    /// next build) the scene must not change: nothing but presenting may run meanwhile. Does
    /// nothing without a camera.
    /// </summary>
    public void BeginBuildList(int width, int height)
    {
        if (!Plan(width, height))
        {
            return;
        }

        if (builder is null)
        {
            builder = new Thread(BuildLoop) { IsBackground = true, Name = "world list" };
            builder.Start();
        }

        building = true;
        buildStart.Release();
    }

    /// <summary>Waits for a build started by <see cref="BeginBuildList"/>, and throws what it threw.</summary>
    internal void FinishBuild()
    {
        if (!building)
        {
            return;
        }

        building = false;
        buildDone.Wait();
        if (buildFailure is { } failure)
        {
            buildFailure = null;
            failure.Throw();
        }

        built = true;
    }

    /// <summary>Whether a build started by <see cref="BeginBuildList"/> has not been waited for yet (its thread may still be reading the scene).</summary>
    internal bool Building => building;

    /// <summary>
    /// Waits for a build under way and drops it, and what it threw: for a frame that fails after
    /// <see cref="BeginBuildList"/>, so that the build does not go on reading the scene while the
    /// error unwinds through code that may change it.
    /// </summary>
    internal void AbandonBuild()
    {
        if (!building)
        {
            return;
        }

        building = false;
        buildDone.Wait();
        buildFailure = null;
        built = false;
    }

    /// <summary>Notes the camera and sizes of the next build (after finishing one under way); false when there is nothing to build.</summary>
    private bool Plan(int width, int height)
    {
        FinishBuild();
        Camera? camera = Camera.Main;
        built = false;
        if (camera is null || width <= 0 || height <= 0)
        {
            return false;
        }

        (buildWidth, buildHeight) = BufferSize(width, height);
        builtWidth = width;
        builtHeight = height;
        builtCamera = camera;
        return true;
    }

    /// <summary>The list for the planned camera and buffer, and its quads: everything but the driver's part.</summary>
    private void Build()
    {
        builtCount = DrawList.Build(builtCamera!, buildWidth, buildHeight);
        Fill(DrawList, builtCount);
    }

    /// <summary>The renderer's own thread: one build each time it is started, until the renderer is disposed.</summary>
    private void BuildLoop()
    {
        while (true)
        {
            buildStart.Wait();
            if (stopping)
            {
                return;
            }

            try
            {
                Build();
            }
            catch (Exception e)
            {
                buildFailure = ExceptionDispatchInfo.Capture(e);
            }

            buildDone.Release();
        }
    }

    /// <summary>
    /// Renders the world into the offscreen buffer for a window of that size, and sets its labels,
    /// for the next <see cref="Draw"/>; then hands the buffer's drawing to the driver without waiting
    /// for it. Called after a frame is presented. Draws the list <see cref="BuildList"/> made for the
    /// same camera and size since the last call, or builds one of the world as it is now. Does
    /// nothing without a camera.
    /// </summary>
    public void Prepare(int width, int height)
    {
        FinishBuild();
        Camera? camera = Camera.Main;
        prepared = false;
        preparedCamera = null;
        if (camera is null || width <= 0 || height <= 0)
        {
            built = false;
            return;
        }

        if (!built || builtWidth != width || builtHeight != height || !ReferenceEquals(builtCamera, camera))
        {
            BuildList(width, height);
        }

        // A list is drawn once.
        built = false;
        (int bw, int bh) = BufferSize(width, height);
        EnsureTarget(bw, bh);
        EnsureSphere();
        WorldDrawList list = DrawList;

        RL.BeginTextureMode(target);
        Rgba32 clear = Rgba32.From(list.ClearColor);
        background.CopyInto(target, clear, sphere.Id);

        // Plain alpha blending blends the buffer's own alpha too (a·a + (1 − a)), so every
        // see-through item (a fading spark, a shadow) would leave a see-through hole in the buffer
        // and show dark in the window. Colour blends as usual; alpha only ever adds up to opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);

        // Shapes and balls interleave in depth order; drawing them all as quads of one texture
        // keeps them in one draw call. Quads are given in whichever winding their points come in,
        // so culling is off while they are drawn.
        Rlgl.DisableBackfaceCulling();
        quads.Upload();
        DrawRuns(list);
        RL.EndBlendMode();
        RL.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        GlFlush.Flush();

        // Labels are set at the window's own resolution with the interface font, not in the
        // scaled buffer: crisp at any render scale.
        Labels.Build(list, width, height);
        prepared = true;

        // Blending never lowers the buffer's alpha (see above): cleared opaque, it stays opaque.
        preparedOpaque = clear.A == 255;
        preparedWidth = width;
        preparedHeight = height;
        preparedCamera = camera;
    }

    /// <summary>The size of the offscreen buffer for a window of that size: see <see cref="WorldDrawList.BufferSizeFor"/>.</summary>
    public static (int Width, int Height) BufferSize(int width, int height) => WorldDrawList.BufferSizeFor(width, height);

    public void Dispose()
    {
        if (builder is not null)
        {
            try
            {
                FinishBuild();
            }
            finally
            {
                stopping = true;
                buildStart.Release();
                builder.Join();
                builder = null;
            }
        }

        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
            hasTarget = false;
        }

        if (hasSphere)
        {
            RL.UnloadTexture(sphere);
            hasSphere = false;
        }

        quads.Dispose();
        background.Dispose();
    }

    private static RlColor ToRl(Rgba32 c) => new(c.R, c.G, c.B, c.A);

    private void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h)
        {
            return;
        }

        if (hasTarget)
        {
            RL.UnloadRenderTexture(target);
        }

        target = ColourTarget.Load(w, h);
        RL.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        hasTarget = true;
    }

    /// <summary>Uploads the engine's sprite sheet (ball, shadow, white corner) once.</summary>
    private void EnsureSphere()
    {
        if (hasSphere)
        {
            return;
        }

        byte[] rgba = WorldSprites.Build();
        fixed (byte* pixels = rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = WorldSprites.Width,
                Height = WorldSprites.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            sphere = RL.LoadTextureFromImage(image);
        }

        // Sampled nearest: the pictures are smooth and drawn far smaller than their cells, where a
        // bilinear sample differs from the nearest texel by a shade, while on a software renderer
        // filtering every ball, shadow and disc costs about a sixth of the rasteriser's frame.
        RL.SetTextureFilter(sphere, Raylib_cs.TextureFilter.Point);
        hasSphere = true;
    }

    /// <summary>
    /// Writes the first <paramref name="count"/> items of the list into <see cref="Quads"/> in
    /// drawing order, and notes where its lines fall among them (a line is drawn as a line, by
    /// Raylib, between the runs of quads before and after it).
    /// </summary>
    internal void Fill(WorldDrawList list, int count)
    {
        quads.Clear();
        background.Clear();
        lineCount = 0;
        ReadOnlySpan<Vector2> points = list.Points;
        ReadOnlySpan<WorldDrawItem> items = list.Items;
        ReadOnlySpan<int> order = list.DrawOrder[..count];
        for (int i = 0; i < order.Length; i++)
        {
            ref readonly WorldDrawItem item = ref items[order[i]];

            // The floor and the large shadows go to the background the buffer starts from.
            bool behind = WorldBackground.Takes(item, buildWidth);
            QuadBatch into = behind ? background.Quads : quads;
            switch (item.Kind)
            {
                case WorldDrawItemKind.Polygon:
                case WorldDrawItemKind.Spark:
                    AddPolygon(into, points.Slice(item.First, item.Count), item.Color);
                    break;
                case WorldDrawItemKind.Line when behind:
                    background.AddLine(points[item.First], points[item.First + 1], item.Color);
                    break;
                case WorldDrawItemKind.Line:
                    if (lineCount == lineItems.Length)
                    {
                        Array.Resize(ref lineItems, lineItems.Length * 2);
                        Array.Resize(ref lineQuads, lineItems.Length);
                    }

                    lineItems[lineCount] = i;
                    lineQuads[lineCount++] = quads.Count;
                    break;
                case WorldDrawItemKind.Sphere:
                    AddSprite(into, WorldSprites.BallX, item.Centre, item.HalfWidth, item.HalfHeight, item.Color);
                    break;
                case WorldDrawItemKind.Shadow:
                    AddSprite(into, WorldSprites.ShadowX, item.Centre, item.HalfWidth, item.HalfHeight, item.Color);
                    break;
                case WorldDrawItemKind.Disc:
                    AddDisc(into, points.Slice(item.First, 4), item.Color);
                    break;
                case WorldDrawItemKind.Edge:
                    AddEdge(into, points.Slice(item.First, 4), item.Color);
                    break;
                case WorldDrawItemKind.Label:
                    // Set over the scaled buffer in window pixels: see Labels.
                    break;
            }
        }
    }

    /// <summary>A convex polygon as a fan of quads from its first point (a last lone triangle as a quad with a doubled corner), in flat colour.</summary>
    internal static void AddPolygon(QuadBatch quads, ReadOnlySpan<Vector2> shape, Rgba32 color)
    {
        for (int i = 1; i + 1 < shape.Length; i += 2)
        {
            Vector2 c = shape[i + 1];
            Vector2 d = i + 2 < shape.Length ? shape[i + 2] : c;
            quads.Add(shape[0], shape[i], c, d, WhiteU, WhiteV, color);
        }
    }

    /// <summary>The uploaded quads drawn in order, with the list's lines between them where they fall.</summary>
    private void DrawRuns(WorldDrawList list)
    {
        ReadOnlySpan<Vector2> points = list.Points;
        int drawn = 0;
        for (int l = 0; l < lineCount; l++)
        {
            quads.Draw(drawn, lineQuads[l] - drawn, sphere.Id);
            drawn = lineQuads[l];
            ref readonly WorldDrawItem line = ref list[lineItems[l]];
            RL.DrawLineV(points[line.First], points[line.First + 1], ToRl(line.Color));
        }

        quads.Draw(drawn, quads.Count - drawn, sphere.Id);
    }

    /// <summary>A sheet picture in the screen rectangle of those half sizes round <paramref name="centre"/>.</summary>
    private static void AddSprite(QuadBatch quads, int sheetX, Vector2 centre, float halfWidth, float halfHeight, Rgba32 tint)
    {
        float u0 = sheetX / (float)WorldSprites.Width;
        float u1 = u0 + CellU;
        float x0 = centre.X - halfWidth, x1 = centre.X + halfWidth;
        float y0 = centre.Y - halfHeight, y1 = centre.Y + halfHeight;
        quads.Add(
            new QuadVertex(x0, y0, u0, 0f, tint),
            new QuadVertex(x0, y1, u0, 1f, tint),
            new QuadVertex(x1, y1, u1, 1f, tint),
            new QuadVertex(x1, y0, u1, 0f, tint));
    }

    /// <summary>An outline strip: full colour along its first two points, clear along the other two.</summary>
    private static void AddEdge(QuadBatch quads, ReadOnlySpan<Vector2> strip, Rgba32 color)
    {
        var clear = new Rgba32(color.R, color.G, color.B, 0);
        quads.Add(
            new QuadVertex(strip[0].X, strip[0].Y, WhiteU, WhiteV, color),
            new QuadVertex(strip[1].X, strip[1].Y, WhiteU, WhiteV, color),
            new QuadVertex(strip[2].X, strip[2].Y, WhiteU, WhiteV, clear),
            new QuadVertex(strip[3].X, strip[3].Y, WhiteU, WhiteV, clear));
    }

    /// <summary>The sheet's disc mapped onto the four corners of the square round it.</summary>
    private static void AddDisc(QuadBatch quads, ReadOnlySpan<Vector2> corners, Rgba32 tint)
    {
        const float u0 = WorldSprites.DiscX / (float)WorldSprites.Width;
        const float u1 = u0 + CellU;
        quads.Add(
            new QuadVertex(corners[0].X, corners[0].Y, u0, 0f, tint),
            new QuadVertex(corners[1].X, corners[1].Y, u1, 0f, tint),
            new QuadVertex(corners[2].X, corners[2].Y, u1, 1f, tint),
            new QuadVertex(corners[3].X, corners[3].Y, u0, 1f, tint));
    }
}
