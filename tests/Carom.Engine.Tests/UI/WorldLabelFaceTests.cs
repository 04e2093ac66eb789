using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

/// <summary>
/// Labels read on a square block turned an eighth about the vertical, whose top face shows as a
/// diamond: the text's box must keep every corner inside the diamond, not only its middle row.
/// Headless metrics: bold characters advance 0.55 of the size; glyph boxes are 0.7 of it high.
/// </summary>
public sealed class WorldLabelFaceTests
{
    // Where the label sits above its block's top face, as a block's label does (in the block's units).
    private const float LabelHeight = 0.62f;

    // The digits' corners may cross the diamond's anti-aliased edge by this much; the font's never.
    private const float DigitsTolerance = 0.25f;

    public static TheoryData<string, float, int, int> DiamondCases()
    {
        var data = new TheoryData<string, float, int, int>();
        foreach ((int width, int height) in new[] { (270, 480), (540, 960), (1200, 700) })
        {
            foreach (float side in new[] { 3f, 4f, 6f })
            {
                foreach (string text in new[] { "9", "99", "999", "9999", "1.4k", "999.9k" })
                {
                    data.Add(text, side, width, height);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(DiamondCases))]
    public void Build_SquareTurnedAnEighth_EveryCornerOfTheTextInsideTheDiamondAndLegible(string text, float side, int windowWidth, int windowHeight)
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera();
        (SceneObject block, WorldText label) = MakeLabelledBlock(45f, side, text, face: true);

        LabelBox box = BuildOne(camera, windowWidth, windowHeight, out bool pixel, out _);

        Vector2[] diamond = TopFace(camera, block, windowWidth, windowHeight);
        float tolerance = pixel ? DigitsTolerance : 0.01f;
        Assert.All(Corners(box), c => Assert.True(Outside(diamond, c) <= tolerance, $"{label.Text}: corner {c} lies {Outside(diamond, c)} px outside the diamond"));

        // Legible: the pixel digits, or the font no smaller than where it gives way to them.
        Assert.True(pixel || box.Height >= WorldLabelBatch.PixelDigitsBelow * 0.7f, $"{label.Text}: {box.Height} px high");
    }

    [Theory]
    // Half-diagonals of the diamonds (across x up, window pixels): side 2.4 at 480 high 9.1 x 7.0,
    // side 3 at 480 high 11.4 x 8.7, side 4 at 480 high 15.2 x 11.6, at 960 high twice these. The
    // digits, 5 pixels high, fit a row of 2 rx (1 - 2.5 / ry): 11.7, 16.2 and 23.8 pixels at 480.
    // Roomy enough for the whole number in the interface font.
    [InlineData("1.4k", 4f, 960, 4, false)]
    // Too small for the font at a legible size: the whole number in the digits (13 of 23.8 pixels).
    [InlineData("1.4k", 4f, 480, 4, true)]
    [InlineData("999.9k", 4f, 480, 6, true)]
    // Too small for the digits of the whole number: the number without its decimals, "1k" (7 of
    // 11.7 pixels) and "999k" (15 of 16.2).
    [InlineData("1.4k", 2.4f, 480, 2, true)]
    [InlineData("999.9k", 3f, 480, 4, true)]
    // No decimals to drop, and 15 pixels in 11.7: the digits still, not a smaller font no one reads.
    [InlineData("9999", 2.4f, 480, 4, true)]
    public void Build_DiamondTooSmall_ShrinksThenSetsDigitsThenDropsTheDecimals(string text, float side, int windowHeight, int characters, bool pixel)
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        int windowWidth = windowHeight * 9 / 16;
        Camera camera = MakeCamera();
        (SceneObject block, _) = MakeLabelledBlock(45f, side, text, face: true);

        LabelBox box = BuildOne(camera, windowWidth, windowHeight, out bool digits, out int drawn);

        Assert.Equal(pixel, digits);
        Assert.Equal(characters, drawn);
        Vector2[] diamond = TopFace(camera, block, windowWidth, windowHeight);
        Vector2 middle = diamond.Aggregate(Vector2.Zero, (sum, c) => sum + c) / 4f;
        Assert.True(Vector2.Distance(middle, box.Centre) <= 1.5f, $"{box.Centre} is off the diamond's middle {middle}");
    }

    [Fact]
    public void Build_DiamondWithoutItsFace_TheRowFitLetsTheCornersOut()
    {
        // The fault the face mends: fitted to the diamond's middle row alone (its diagonal, 1.41
        // of its side), a long number is as wide as the row and its corners stand past the edges.
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera();
        (SceneObject block, WorldText label) = MakeLabelledBlock(45f, 3f, "999.9k", face: false);
        label.MaxWidth = 1.41f;

        LabelBox box = BuildOne(camera, 540, 960, out _, out _);

        Vector2[] diamond = TopFace(camera, block, 540, 960);
        Assert.Contains(Corners(box), c => Outside(diamond, c) > 1f);
    }

    [Theory]
    [InlineData("1.4k", 0f)]
    [InlineData("1.4k", 90f)]
    [InlineData("99", 180f)]
    public void Build_BlockAlongTheRowsWithItsFace_SameAsWithoutIt(string text, float yaw)
    {
        // A face lying along the rows holds any text its width lets through: the face changes
        // nothing (it lies at the label's own height here, so the text's centre stays put too).
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera();
        (SceneObject block, _) = MakeLabelledBlock(yaw, 4f, text, face: false);
        LabelBox without = BuildOne(camera, 540, 960, out bool pixelWithout, out _);
        WorldText label = block.Transform.GetChild(0).SceneObject.GetComponent<WorldText>()!;
        label.FaceWidth = label.FaceDepth = 4f;
        LabelBox with = BuildOne(camera, 540, 960, out bool pixelWith, out _);

        Assert.Equal(pixelWithout, pixelWith);
        Assert.Equal(without.Length, with.Length, 3);
        Assert.Equal(without.Height, with.Height, 3);
        Assert.Equal(without.Centre.X, with.Centre.X, 0);
        Assert.Equal(without.Centre.Y, with.Centre.Y, 0);
    }

    [Theory]
    [InlineData("2.3k", "2k")]
    [InlineData("1000.0k", "1000k")]
    [InlineData("999.9k", "999k")]
    [InlineData("+1.5k", "+1k")]
    [InlineData("2.1bb", "2bb")]
    public void TryShorten_NumberWithDecimals_DropsThePointAndItsDigits(string text, string expected)
    {
        Span<char> buffer = stackalloc char[16];

        Assert.True(WorldLabelBatch.TryShorten(text, buffer, out int length));
        Assert.Equal(expected, new string(buffer[..length]));
    }

    [Theory]
    [InlineData("999")]
    [InlineData(".5")]
    [InlineData("")]
    [InlineData("1.4k-long-text-that-is-longer-than-the-buffer")]
    public void TryShorten_NothingToDropOrTooLong_False(string text)
    {
        Span<char> buffer = stackalloc char[16];

        Assert.False(WorldLabelBatch.TryShorten(text, buffer, out _));
    }

    [Theory]
    // A diamond of half-diagonals 10 (across) and 5 (up): a box of half-size (a, b) fits when a/10 + b/5 <= 1.
    [InlineData(4f, 1f, 0f, 10f / 6f)]
    [InlineData(5f, 2.5f, 0f, 1f)]
    [InlineData(2f, 1f, 1f, 7f / 4f)]
    [InlineData(1f, 1f, 4f, 0f)]
    public void FaceScale_BoxInADiamond_LargestScaleThatKeepsItsCornersInside(float halfWidth, float halfHeight, float margin, float expected)
    {
        Vector2[] diamond = [new(-10f, 0f), new(0f, -5f), new(10f, 0f), new(0f, 5f)];
        var edges = new Vector3[4];
        Assert.Equal(4, WorldLabelBatch.FaceEdges(diamond, edges));

        float k = WorldLabelBatch.FaceScale(edges, new Vector2(-halfWidth, -halfHeight), new Vector2(halfWidth, halfHeight), margin);

        Assert.Equal(expected, k, 3);
        if (k > 0f)
        {
            // Scaled by it, the box's corner touches the edge: the overflow is nil, not less.
            Vector2 m = new(margin);
            Assert.Equal(0f, WorldLabelBatch.FaceOverflow(edges, (new Vector2(-halfWidth, -halfHeight) * k) - m, (new Vector2(halfWidth, halfHeight) * k) + m), 3);
        }
    }

    private static LabelBox BuildOne(Camera camera, int windowWidth, int windowHeight, out bool pixel, out int characters)
    {
        (int bw, int bh) = WorldDrawList.BufferSizeFor(windowWidth, windowHeight);
        var world = new WorldDrawList();
        world.Build(camera, bw, bh);
        var batch = new WorldLabelBatch();
        Assert.Equal(1, batch.Build(world, windowWidth, windowHeight));
        pixel = batch.DrawList.Commands.All(c => c.Texture?.Name == "PixelDigits");

        // The outline's eight copies come before the letters: nine quads for each character.
        characters = batch.DrawList.Vertices.Count / 4 / 9;
        return Assert.Single(batch.LabelBoxes);
    }

    private static Camera MakeCamera()
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 60f, -50f);
        eye.Transform.LookAt(Vector3.Zero);
        return eye.AddComponent<Camera>();
    }

    // A square block on the floor, turned about the vertical, with its label above its top face.
    private static (SceneObject Block, WorldText Label) MakeLabelledBlock(float yaw, float side, string text, bool face)
    {
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, 0.5f, 0f);
        block.Transform.LocalScale = new Vector3(side, 1f, side);
        block.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        MeshRenderer renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material { Color = Color.Gray };
        renderer.CastShadows = false;
        var child = new SceneObject("Label");
        child.Transform.SetParent(block.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, LabelHeight, 0f);
        WorldText label = child.AddComponent<WorldText>();
        label.Text = text;
        label.Size = 1.1f;
        label.OutlineWidth = 0.1f;
        label.MaxWidth = 1f;
        if (face)
        {
            label.FaceWidth = side;
            label.FaceDepth = side;
            label.FaceDrop = LabelHeight - 0.5f;
        }

        return (block, label);
    }

    // The block's top face in window pixels (y up), corners in order round it.
    private static Vector2[] TopFace(Camera camera, SceneObject block, int width, int height)
    {
        Matrix4x4 toWorld = block.Transform.LocalToWorldMatrix;
        Vector3[] corners = [new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)];
        return [.. corners.Select(c =>
        {
            Vector3 s = camera.WorldToScreenPoint(Vector3.Transform(c, toWorld), width, height);
            return new Vector2(s.X, height - s.Y);
        })];
    }

    private static Vector2[] Corners(LabelBox box)
    {
        var corners = new Vector2[4];
        box.GetCorners(corners);
        return corners;
    }

    // How far p lies outside the convex polygon (negative inside), in pixels.
    private static float Outside(Vector2[] polygon, Vector2 p)
    {
        float area = 0f;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            area += (a.X * b.Y) - (a.Y * b.X);
        }

        float worst = float.NegativeInfinity;
        for (int i = 0; i < polygon.Length; i++)
        {
            Vector2 a = polygon[i], e = polygon[(i + 1) % polygon.Length] - a;
            Vector2 outward = new Vector2(e.Y, -e.X) * (MathF.Sign(area) / e.Length());
            worst = MathF.Max(worst, Vector2.Dot(p - a, outward));
        }

        return worst;
    }
}
