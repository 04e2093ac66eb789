/*
 * Tests QuadBatch from its vertex layout to the pixels it draws. Quads are collected with Add,
 * sent by Upload and drawn as a run by Draw, which must also cope with runs longer than the
 * batch's per-call limit. The drawing test gives each pixel its own quad and blends additively, so
 * a pixel's red value tells whether its quad was drawn never, once or twice. The polygon test maps
 * vertices back to corner numbers and compares the triangles with a fan. Only the drawing test
 * needs a window.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Carom.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Carom.Engine.Raylib.Tests;

public sealed class QuadBatchTests
{
    /// <summary>
    /// The buffer has 160 * 130 = 20800 pixels, hence as many quads. That must stay at least
    /// QuadBatch.MaxQuadsPerDraw + 4, because one run starts at quad 3 and draws one more than that
    /// maximum.
    /// </summary>
    private const int W = 160;
    private const int H = 130;

    // One added light per quad drawn on a pixel: drawn twice shows as twice as bright.
    private const byte Light = 40;

    [Fact]
    public void Vertex_IsPackedAsTheDriverReadsIt()
    {
        Assert.Equal(QuadVertex.Stride, Unsafe.SizeOf<QuadVertex>());
        var v = new QuadVertex(1f, 2f, 3f, 4f, new Rgba32(5, 6, 7, 8));
        Span<byte> bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(new Span<QuadVertex>(ref v));
        Assert.Equal(3f, BitConverter.ToSingle(bytes[QuadVertex.UvOffset..]));
        Assert.Equal([5, 6, 7, 8], bytes.Slice(QuadVertex.ColorOffset, 4).ToArray());
    }

    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(12, 5)]
    public void Polygon_BecomesAFanOfQuads_CoveringEachTriangleOfTheFanOnce(int corners, int quadCount)
    {
        var shape = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            shape[i] = new Vector2(MathF.Cos(i * MathF.Tau / corners), MathF.Sin(i * MathF.Tau / corners)) * 10f;
        }

        var quads = new QuadBatch();
        WorldRenderer.AddPolygon(quads, shape, new Rgba32(1, 2, 3, 4));

        // The fan has corners - 2 triangles and a quad holds two, so the count is half of that,
        // rounded up: 5 corners give 3 triangles and 2 quads, whose spare half repeats a corner
        // and is filtered out below.
        Assert.Equal(quadCount, quads.Count);

        // A quad is drawn as (a, b, c) and (a, c, d): every triangle of the fan from the first
        // corner exactly once, nothing else but triangles with no area.
        var triangles = new List<(int, int, int)>();
        ReadOnlySpan<QuadVertex> v = quads.Vertices;
        for (int q = 0; q < quads.Count; q++)
        {
            int a = Corner(shape, v[4 * q]), b = Corner(shape, v[(4 * q) + 1]), c = Corner(shape, v[(4 * q) + 2]), d = Corner(shape, v[(4 * q) + 3]);
            foreach ((int, int, int) t in new[] { (a, b, c), (a, c, d) })
            {
                if (t.Item1 != t.Item2 && t.Item2 != t.Item3 && t.Item1 != t.Item3)
                {
                    triangles.Add(t);
                }
            }

            Assert.All(v.Slice(4 * q, 4).ToArray(), x => Assert.Equal(new Rgba32(1, 2, 3, 4), x.Color));
        }

        var fan = new List<(int, int, int)>();
        for (int i = 1; i + 1 < corners; i++)
        {
            fan.Add((0, i, i + 1));
        }

        // The lists are compared in order, so the sequence and winding of the triangles count as
        // well as their number.
        Assert.Equal(fan, triangles);
    }

    [Fact]
    public void Add_PastItsFirstSize_KeepsEveryQuad()
    {
        var quads = new QuadBatch();
        for (int i = 0; i < 1000; i++)
        {
            quads.Add(new Vector2(i, 0f), new Vector2(i, 1f), new Vector2(i + 1, 1f), new Vector2(i + 1, 0f), 0f, 0f, new Rgba32(0, 0, 0, 255));
        }

        Assert.Equal(1000, quads.Count);
        Assert.Equal(4000, quads.Vertices.Length);
        for (int i = 0; i < 1000; i++)
        {
            // Each quad is its neighbour shifted by one, so a quad lost or overwritten while the
            // storage grew shows as a wrong X: quad 500 must have 500 at its first vertex and 501
            // at its fourth.
            Assert.Equal(i, quads.Vertices[4 * i].X);
            Assert.Equal(i + 1, quads.Vertices[(4 * i) + 3].X);
        }

        quads.Clear();
        Assert.Equal(0, quads.Count);
        Assert.True(quads.Vertices.IsEmpty);
    }

    /// <summary>
    /// With 7 per call, the run from 13 takes the last quad of a group of seven and ends after quad
    /// 62, a group's end; the run from 14 both starts and ends on such edges.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Runs => new()
    {
        // quads per call, quads first uploaded (0: none), quads uploaded, first drawn, drawn
        { QuadBatch.MaxQuadsPerDraw, 0, W * H, 0, W * H },
        { QuadBatch.MaxQuadsPerDraw, 0, QuadBatch.MaxQuadsPerDraw, 0, QuadBatch.MaxQuadsPerDraw },
        { QuadBatch.MaxQuadsPerDraw, 0, W * H, 3, QuadBatch.MaxQuadsPerDraw + 1 },
        { 7, 0, 100, 0, 100 },
        { 7, 0, 100, 13, 50 },
        { 7, 0, 100, 14, 49 },
        { 1, 0, 9, 2, 5 },
        { 7, 10, W * H, 0, W * H },
        { QuadBatch.MaxQuadsPerDraw, 300, W * H, 0, W * H },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void Draw_ARunAcrossCallBoundaries_DrawsEachOfItsQuadsOnce_AndNoOther(int perCall, int firstUpload, int uploaded, int first, int drawn)
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        Skip.IfNot(hasDisplay, "No display: run the tests under xvfb-run to include the window tests.");

        int[] light;
        using (var backend = new RaylibBackend(new RaylibWindowOptions()))
        using (var quads = new QuadBatch(perCall))
        {
            Raylib_cs.RenderTexture2D target = RL.LoadRenderTexture(W, H);
            try
            {
                if (firstUpload > 0)
                {
                    // An earlier, smaller frame: the driver's buffer then grows for the next.
                    FillPixels(quads, firstUpload);
                    quads.Upload();
                }

                FillPixels(quads, uploaded);
                quads.Upload();
                RL.BeginDrawing();
                RL.BeginTextureMode(target);
                RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
                RL.BeginBlendMode(Raylib_cs.BlendMode.AddColors);
                // Culling is global state: it is switched off so that winding cannot hide a quad,
                // and on again once the target is finished.
                Rlgl.DisableBackfaceCulling();
                // Raylib's default texture is a single white pixel, so each quad keeps its vertex
                // colour.
                quads.Draw(first, drawn, Rlgl.GetTextureIdDefault());
                RL.EndBlendMode();
                RL.EndTextureMode();
                Rlgl.EnableBackfaceCulling();
                RL.EndDrawing();
                light = ReadRed(target);
            }
            finally
            {
                RL.UnloadRenderTexture(target);
            }
        }

        for (int pixel = 0; pixel < W * H; pixel++)
        {
            int expected = pixel >= first && pixel < first + drawn ? Light : 0;
            Assert.True(light[pixel] == expected, $"pixel {pixel} (of quads {first} to {first + drawn - 1}) has {light[pixel]}, not {expected}");
        }
    }

    [Fact]
    public void Draw_PastWhatWasUploaded_Throws()
    {
        var quads = new QuadBatch();
        // Nothing has been uploaded, so even one quad is out of range, and with no window open the
        // check must precede any graphics call.
        Assert.Throws<ArgumentOutOfRangeException>(() => quads.Draw(0, 1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new QuadBatch(QuadBatch.MaxQuadsPerDraw + 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => new QuadBatch(0));
    }

    /// <summary>
    /// Matches coordinates exactly and gives -1 for a point that is no corner, so AddPolygon has to
    /// pass the corners on unchanged.
    /// </summary>
    private static int Corner(Vector2[] shape, QuadVertex v) => Array.IndexOf(shape, new Vector2(v.X, v.Y));

    /// <summary>Quad k covers pixel k of the buffer, rows from the top.</summary>
    private static void FillPixels(QuadBatch quads, int count)
    {
        quads.Clear();
        var light = new Rgba32(Light, 0, 0, 255);
        for (int k = 0; k < count; k++)
        {
            // Quad 161 lands at column 1, row 1. Edges on whole coordinates put one pixel centre
            // in each quad, so neighbours do not overlap.
            float x = k % W, y = k / W;
            quads.Add(new Vector2(x, y), new Vector2(x, y + 1f), new Vector2(x + 1f, y + 1f), new Vector2(x + 1f, y), 0.5f, 0.5f, light);
        }
    }

    /// <summary>The red channel of every pixel of the buffer, rows from the top.</summary>
    private static int[] ReadRed(Raylib_cs.RenderTexture2D target)
    {
        Raylib_cs.Image image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            // Render textures are stored bottom row first.
            RL.ImageFlipVertical(ref image);
            var red = new int[W * H];
            for (int pixel = 0; pixel < W * H; pixel++)
            {
                red[pixel] = RL.GetImageColor(image, pixel % W, pixel / W).R;
            }

            return red;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
