using System;
using System.Numerics;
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
/// offscreen buffer sized by the render scale, then scales it to the window. Polygons are flat 2D
/// triangles, spheres and shadows are sprites from the engine's <see cref="WorldSprites"/> sheet
/// (which keeps thousands of balls cheap on a software renderer), labels are left to the window-resolution pass of <see cref="Labels"/>. Nothing is allocated per frame once
/// the buffers have grown to the scene's size.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    // OpenGL blend factors and equation, for the buffer's blending.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RlRenderTexture target;
    private bool hasTarget;
    private RlTexture sphere;
    private bool hasSphere;

    /// <summary>The list the last frame drew.</summary>
    public WorldDrawList DrawList { get; } = new();

    /// <summary>The last frame's labels, set in window pixels; drawn over the world by the interface renderer.</summary>
    public Carom.Engine.UI.Typography.WorldLabelBatch Labels { get; } = new();

    /// <summary>Draws the world for a window of <paramref name="width"/> x <paramref name="height"/> pixels. Returns false when there is no camera.</summary>
    public bool Draw(int width, int height)
    {
        Camera? camera = Camera.Main;
        if (camera is null || width <= 0 || height <= 0)
        {
            return false;
        }

        (int bw, int bh) = BufferSize(width, height);
        EnsureTarget(bw, bh);
        EnsureSphere();
        WorldDrawList list = DrawList;
        int count = list.Build(camera, bw, bh);
        ReadOnlySpan<Vector2> points = list.Points;

        RL.BeginTextureMode(target);
        RL.ClearBackground(ToRl(Rgba32.From(list.ClearColor)));

        // Plain alpha blending blends the buffer's own alpha too (a·a + (1 − a)), so every
        // see-through item (a fading spark, a shadow) would leave a see-through hole in the buffer
        // and show dark in the window. Colour blends as usual; alpha only ever adds up to opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);

        // Shapes and balls interleave in depth order; drawing both from one texture (the sphere
        // sheet has a white corner for flat shapes) keeps them in one batch instead of a draw call
        // per switch.
        Raylib_cs.Texture2D shapes = RL.GetShapesTexture();
        RlRectangle shapesRect = RL.GetShapesTextureRectangle();
        RL.SetShapesTexture(sphere, new RlRectangle(WorldSprites.WhiteX, WorldSprites.WhiteY, WorldSprites.WhiteSize, WorldSprites.WhiteSize));
        for (int i = 0; i < count; i++)
        {
            Submit(in list[i], points);
        }

        RL.SetShapesTexture(shapes, shapesRect);
        RL.EndBlendMode();
        RL.EndTextureMode();

        // Render textures are stored upside down: flip the source rectangle.
        var source = new RlRectangle(0, 0, bw, -bh);
        var dest = new RlRectangle(0, 0, width, height);
        RL.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);

        // Labels are set at the window's own resolution with the interface font, not in the
        // scaled buffer: crisp at any render scale.
        Labels.Build(list, width, height);
        return true;
    }

    /// <summary>The size of the offscreen buffer for a window of that size: see <see cref="WorldDrawList.BufferSizeFor"/>.</summary>
    public static (int Width, int Height) BufferSize(int width, int height) => WorldDrawList.BufferSizeFor(width, height);

    public void Dispose()
    {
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

        target = RL.LoadRenderTexture(w, h);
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

        RL.SetTextureFilter(sphere, Raylib_cs.TextureFilter.Bilinear);
        hasSphere = true;
    }

    private void Submit(in WorldDrawItem item, ReadOnlySpan<Vector2> points)
    {
        switch (item.Kind)
        {
            case WorldDrawItemKind.Polygon:
            case WorldDrawItemKind.Spark:
                DrawPolygon(points.Slice(item.First, item.Count), ToRl(item.Color));
                break;
            case WorldDrawItemKind.Line:
                RL.DrawLineV(points[item.First], points[item.First + 1], ToRl(item.Color));
                break;
            case WorldDrawItemKind.Sphere:
                DrawSprite(WorldSprites.BallX, item.Centre, item.HalfWidth, item.HalfHeight, item.Color);
                break;
            case WorldDrawItemKind.Shadow:
                DrawSprite(WorldSprites.ShadowX, item.Centre, item.HalfWidth, item.HalfHeight, item.Color);
                break;
            case WorldDrawItemKind.Label:
                // Set over the scaled buffer in window pixels: see Labels.
                break;
        }
    }

    private static void DrawPolygon(ReadOnlySpan<Vector2> shape, RlColor color)
    {
        // A fan from the first point; each triangle is put in the winding the 2D batch expects.
        for (int i = 1; i + 1 < shape.Length; i++)
        {
            Vector2 a = shape[0], b = shape[i], c = shape[i + 1];
            float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross < 0f)
            {
                RL.DrawTriangle(a, b, c, color);
            }
            else
            {
                RL.DrawTriangle(a, c, b, color);
            }
        }
    }

    private void DrawSprite(int sheetX, Vector2 centre, float halfWidth, float halfHeight, Rgba32 tint)
    {
        var source = new RlRectangle(sheetX, 0, WorldSprites.CellSize, WorldSprites.CellSize);
        var dest = new RlRectangle(centre.X - halfWidth, centre.Y - halfHeight, halfWidth * 2f, halfHeight * 2f);
        RL.DrawTexturePro(sphere, source, dest, Vector2.Zero, 0f, ToRl(tint));
    }
}
