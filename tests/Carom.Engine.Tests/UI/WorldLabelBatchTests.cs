/*
 * Checks that labels attached to blocks in the world are sized, placed and turned correctly in
 * window pixels. A test places a camera and a block, builds the world draw list, and passes that
 * list to the label batch, whose vertices and label boxes are then compared with the block's own
 * projection. The world list may be built for a smaller buffer than the window, while the batch is
 * given the window's size. The render scale is shared static state, so tests that depend on it set
 * it before building.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Typography;

namespace Carom.Engine.Tests.UI;

/// <summary>Headless metrics: bold characters advance 0.55 of the size; glyph boxes are 0.7 of it high.</summary>
public sealed class WorldLabelBatchTests
{
    /// <summary>
    /// Equal to the reference window, for which the window scale is 1, so the minimum sizes apply
    /// unscaled.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    /// <summary>
    /// A maximum width of 0 means no limit. With 40 of room and 2 per pixel, size 30 would need 60
    /// and drops to 20; size 5 is raised to the readable minimum where there is room. In the sixth
    /// row the letters are already at their narrowest, so the size becomes whatever fills the room:
    /// size x 2 x CondensedWidth = 10.
    /// </summary>
    [Theory]
    [InlineData(30f, 2f, 0f, 1f, 30f, 1f)]
    [InlineData(5f, 2f, 0f, 1f, WorldLabelBatch.MinReadablePixels, 1f)]
    [InlineData(30f, 2f, 40f, 1f, 20f, 1f)]
    [InlineData(5f, 2f, 100f, 1f, WorldLabelBatch.MinReadablePixels, 1f)]
    // Too narrow for the least size: the letters narrow first, then the text is made smaller.
    [InlineData(30f, 2f, 18f, 1f, WorldLabelBatch.LeastPixels, 0.9f)]
    [InlineData(30f, 2f, 10f, 1f, 10f / (2f * WorldLabelBatch.CondensedWidth), WorldLabelBatch.CondensedWidth)]
    // A window of half the size: half the readable minimum and half the least size.
    [InlineData(5f, 2f, 0f, 0.5f, WorldLabelBatch.MinReadablePixels / 2f, 1f)]
    [InlineData(6f, 2f, 10f, 0.5f, WorldLabelBatch.LeastPixels / 2f, 1f)]
    [InlineData(6f, 2f, 7.5f, 0.5f, WorldLabelBatch.LeastPixels / 2f, WorldLabelBatch.CondensedWidth)]
    public void Fit_HoldsTheReadableMinimum_ThenAlwaysFitsTheObjectsWidth(float natural, float widthPerPixel, float maxWidth, float windowScale, float pixels, float condense)
    {
        (float size, float narrowed) = WorldLabelBatch.Fit(natural, widthPerPixel, maxWidth, windowScale);

        Assert.Equal(pixels, size, 3);
        Assert.Equal(condense, narrowed, 3);
        if (maxWidth > 0f)
        {
            Assert.True(size * widthPerPixel * narrowed <= maxWidth + 1e-3f, "wider than its room");
        }
    }

    /// <summary>
    /// The reference is 540 x 960. For 1200 x 700 the ratios are 2.22 and 0.73, and the smaller is
    /// taken so that labels suit the tighter side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(270, 480, 0.5f)]
    [InlineData(1200, 700, 700f / 960f)]
    [InlineData(1080, 1920, 2f)]
    public void WindowScale_Window_TheSmallerRatioToTheReferenceWindow(int width, int height, float expected) =>
        Assert.Equal(expected, WorldLabelBatch.WindowScale(width, height), 4);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.4f)]
    public void Build_AtAnyRenderScale_SetsTheLabelInWindowPixelsAtItsBlocksCentreAndWithinItsWidth(float renderScale)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 22f, -16f));
        SceneObject block = MakeBlock(new Vector3(2f, 0.5f, 3f), new Vector3(3f, 1f, 1.5f));
        WorldText label = block.AddComponent<WorldText>();
        label.Text = "1.4k";
        label.Size = 1.1f;
        label.MaxWidth = 0.9f;
        // Must come before the buffer size is asked for, which depends on it. The world list is
        // then built at buffer size and the batch at window size.
        RenderScale.ResizeBuffers(renderScale, renderScale);
        (int bw, int bh) = WorldDrawList.BufferSizeFor(WindowWidth, WindowHeight);
        var world = new WorldDrawList();
        world.Build(camera, bw, bh);
        var batch = new WorldLabelBatch();

        Assert.Equal(1, batch.Build(world, WindowWidth, WindowHeight));

        // The last four characters drawn are the label itself (the outline's copies come first).
        UIVertex[] glyphs = [.. batch.DrawList.Vertices.TakeLast(16)];
        float left = glyphs.Min(v => v.Position.X), right = glyphs.Max(v => v.Position.X);
        float bottom = glyphs.Min(v => v.Position.Y), top = glyphs.Max(v => v.Position.Y);
        Vector2 anchor = ProjectToWindow(camera, block.Transform.Position);
        Assert.InRange((left + right) / 2f, anchor.X - 2f, anchor.X + 2f);
        // The batch's y grows upwards and the projected y downwards, so one of them has to be
        // flipped before they are compared.
        Assert.InRange(WindowHeight - ((bottom + top) / 2f), anchor.Y - 4f, anchor.Y + 4f);

        // Its size comes from the window, not the buffer: the same at every render scale.
        float expectedSize = Math.Max(WorldLabelBatch.MinReadablePixels, SizeAtFullScale(camera, block));
        Assert.Equal(expectedSize * 0.7f, top - bottom, 0.5f);
        Assert.True(right - left <= BlockWidthInWindow(camera, block) * 0.9f + 1f, "the label is wider than its block");
    }

    [Theory]
    [InlineData("1000.0k", 1.2f, true)]
    [InlineData("2.3k", 1.2f, false)]
    [InlineData("2.1g", 0.6f, true)]
    public void Build_NarrowBlock_KeepsTheTextInsideItsWidth(string text, float blockWidth, bool outlined)
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera(new Vector3(0f, 22f, -16f));
        SceneObject block = MakeBlock(new Vector3(0f, 0.5f, 0f), new Vector3(blockWidth, 1f, 1.2f));
        WorldText label = block.AddComponent<WorldText>();
        label.Text = text;
        label.Size = 1.1f;
        label.MaxWidth = 0.9f;
        if (!outlined)
        {
            // A clear colour turns the outline off, so the width rule is checked with and without
            // the outline copies.
            label.OutlineColor = Color.Clear;
        }

        var world = new WorldDrawList();
        world.Build(camera, WindowWidth, WindowHeight);
        var batch = new WorldLabelBatch();

        batch.Build(world, WindowWidth, WindowHeight);

        // Every copy of the text (the outline's too) lies within the room the block gives it.
        float width = batch.DrawList.Vertices.Max(v => v.Position.X) - batch.DrawList.Vertices.Min(v => v.Position.X);
        float height = batch.DrawList.Vertices.Max(v => v.Position.Y) - batch.DrawList.Vertices.Min(v => v.Position.Y);
        // The label's maximum width of 0.9 acts as a share of the block's width here, whatever
        // that width is.
        float room = BlockWidthInWindow(camera, block) * 0.9f;
        Assert.True(width <= room + 0.5f, $"{width} px wide in {room} px");
        // Guards the width check above, which text without any extent would also pass.
        Assert.True(height > 0f, "nothing drawn");
        Assert.True(height <= (WorldLabelBatch.MinReadablePixels * 0.7f) + 2.01f, $"{height} px high");
    }

    [Fact]
    public void Build_BlockTooSmallForTheFont_SetsPixelDigitsOnWholePixelsInsideIt()
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera(new Vector3(0f, 60f, -50f));
        SceneObject block = MakeBlock(new Vector3(0f, 0.5f, 0f), new Vector3(2.6f, 1f, 2.6f));
        WorldText label = block.AddComponent<WorldText>();
        label.Text = "2.3k";
        label.Size = 1.1f;
        label.MaxWidth = 1f;
        var world = new WorldDrawList();
        world.Build(camera, WindowWidth / 2, WindowHeight / 2);
        var batch = new WorldLabelBatch();

        batch.Build(world, WindowWidth / 2, WindowHeight / 2);

        // The helper measures in the full window, and this window is half as wide and high, hence
        // the division by 2.
        float room = BlockWidthInWindow(camera, block) / 2f;
        // Checks the test's own setup: the pixel digits fit the room once but not at double size,
        // so their length must be exactly the measured one below.
        Assert.InRange(room, PixelDigits.Measure("2.3k"), 2f * PixelDigits.Measure("2.3k"));
        Assert.All(batch.DrawList.Commands, c => Assert.Equal("PixelDigits", c.Texture?.Name));
        LabelBox box = Assert.Single(batch.LabelBoxes);
        Assert.Equal(PixelDigits.Measure("2.3k"), box.Length, 3);
        Assert.Equal(PixelDigits.Height, box.Height, 3);
        Assert.True(box.Length <= room + 0.01f, $"{box.Length} px in {room} px");
        // Left and right edges must fall on whole pixels, or the small digits would blur.
        Assert.All(batch.DrawList.Vertices, v => Assert.Equal(MathF.Round(v.Position.X), v.Position.X));
    }

    /// <summary>
    /// Turning the bar by 90 or -90 degrees must give the same upward direction, so text never
    /// reads downwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, 1f)]
    [InlineData(-90f, 0f, 1f)]
    public void Build_BarWithAnAxis_SetsItsLabelAlongItReadingRightwardsOrUpwards(float yaw, float x, float y)
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(1f, 1f);
        Camera camera = MakeCamera(new Vector3(0f, 22f, -16f));
        SceneObject bar = MakeBlock(new Vector3(0f, 0.5f, 2f), new Vector3(6f, 1f, 1.2f));
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        WorldText label = bar.AddComponent<WorldText>();
        label.Text = "1.1k";
        label.Size = 1.1f;
        label.MaxWidth = 0.2f;
        // These limits are 0.9 of the bar's length of 6 and of its depth of 1.2. The much smaller
        // maximum width above would not leave the text the same room along the bar.
        label.AxisMaxWidth = 5.4f;
        label.AxisMaxHeight = 1.08f;
        var world = new WorldDrawList();
        world.Build(camera, WindowWidth, WindowHeight);
        var batch = new WorldLabelBatch();

        batch.Build(world, WindowWidth, WindowHeight);

        LabelBox box = Assert.Single(batch.LabelBoxes);
        Assert.Equal(x, box.Direction.X, 3);
        Assert.Equal(y, box.Direction.Y, 3);
        Assert.True(box.Length > box.Height, "the text does not run along the bar");
    }

    [Fact]
    public void Build_NoLabels_DrawsNothing()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 22f, -16f));
        // The block has a mesh but no text, so the world list is not empty and the batch has to
        // pass over its items.
        MakeBlock(Vector3.Zero, Vector3.One);
        var world = new WorldDrawList();
        world.Build(camera, WindowWidth, WindowHeight);
        var batch = new WorldLabelBatch();

        Assert.Equal(0, batch.Build(world, WindowWidth, WindowHeight));
        Assert.Empty(batch.DrawList.Commands);
    }

    private static Camera MakeCamera(Vector3 position)
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = position;
        // Looking at the origin depends on where the camera stands, so the position is set first.
        eye.Transform.LookAt(Vector3.Zero);
        return eye.AddComponent<Camera>();
    }

    private static SceneObject MakeBlock(Vector3 position, Vector3 scale)
    {
        var item = new SceneObject("Block");
        item.Transform.Position = position;
        item.Transform.LocalScale = scale;
        MeshRenderer renderer = item.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.SharedMaterial = new Material { Color = Color.Gray };
        renderer.CastShadows = false;
        return item;
    }

    /// <summary>
    /// Gives window pixels with y downwards from the top. Dividing by W maps the view to -1 to 1 on
    /// both axes, so its centre (0, 0) lands at (270, 480). The point must be in front of the
    /// camera for the result to mean anything.
    /// </summary>
    private static Vector2 ProjectToWindow(Camera camera, Vector3 point)
    {
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix(WindowWidth / (float)WindowHeight));
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * WindowWidth, (1f - (clip.Y / clip.W)) * 0.5f * WindowHeight);
    }

    /// <summary>
    /// Projects the two ends of the block's width at the height and depth of its centre. It uses
    /// the scale along world x and ignores rotation, so it only suits unturned blocks.
    /// </summary>
    private static float BlockWidthInWindow(Camera camera, SceneObject block)
    {
        Vector3 half = new(block.Transform.LocalScale.X / 2f, 0f, 0f);
        return ProjectToWindow(camera, block.Transform.Position + half).X - ProjectToWindow(camera, block.Transform.Position - half).X;
    }

    /// <summary>
    /// Returns the size of the first label in a world list built at full window size, before the
    /// batch applies any minimum. It leaves the shared render scale at 1, so call it after whatever
    /// depends on another scale.
    /// </summary>
    private static float SizeAtFullScale(Camera camera, SceneObject block)
    {
        RenderScale.ResizeBuffers(1f, 1f);
        var full = new WorldDrawList();
        full.Build(camera, WindowWidth, WindowHeight);
        for (int i = 0; i < full.Count; i++)
        {
            if (full[i].Kind == WorldDrawItemKind.Label)
            {
                return full[i].Size;
            }
        }

        // Failing here names the block, where returning 0 would let the readable minimum hide a
        // missing label.
        throw new InvalidOperationException("no label at full scale for " + block.Name);
    }
}
