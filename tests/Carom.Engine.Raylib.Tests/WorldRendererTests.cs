/*
 * Checks WorldRenderer without opening a window: the size of its buffer, the order its sort keys
 * give and the items BuildFrame lists for a small scene. The render scale, the sparks and the
 * scene are shared engine state, so the tests that use them create a HeadlessHost first. DrawnItem
 * then shows the kind and depth of each item in drawing order.
 */
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Raylib.Tests;

public sealed class WorldRendererTests
{
    /// <summary>
    /// The scale is held between 0.4 and 1: 0.1 and -3 both give 0.4 x 540 = 216 by 0.4 x 960 =
    /// 384, while 1.7 gives the full 540 by 960. NaN also ends at full size.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 270, 480)]
    [InlineData(0.4f, 216, 384)]
    [InlineData(0.1f, 216, 384)]
    [InlineData(-3f, 216, 384)]
    [InlineData(1f, 540, 960)]
    [InlineData(1.7f, 540, 960)]
    [InlineData(float.NaN, 540, 960)]
    public void BufferSize_FollowsTheRenderScale_ClampedToFortyPercentAndWhole(float scale, int width, int height)
    {
        using var host = new HeadlessHost();
        // Starting from 0.7 makes an ignored second call visible: the buffer would stay at 378 by
        // 672, which no row expects.
        RenderScale.ResizeBuffers(0.7f, 0.7f);

        RenderScale.ResizeBuffers(scale, scale);

        Assert.InRange(RenderScale.WidthScale, RenderScale.Min, RenderScale.Max);
        Assert.Equal((width, height), WorldRenderer.BufferSize(540, 960));
    }

    [Fact]
    public void BufferSize_TinyWindow_IsAtLeastOnePixel()
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(0.4f, 0.4f);

        // 0.4 of this window is 0.4 by 0.8 pixels, which would truncate to an empty buffer without
        // the lower limit of one.
        Assert.Equal((1, 1), WorldRenderer.BufferSize(1, 2));
    }

    /// <summary>
    /// The smaller key is drawn first. The layer outweighs any depth, so layer 0 at depth -1
    /// precedes layer 1 at depth 100; within a layer the larger depth comes first, also across zero
    /// and at the float limits.
    /// </summary>
    [Theory]
    [InlineData(0, 10f, 0, 5f)]
    [InlineData(0, float.MaxValue, 0, float.MinValue)]
    [InlineData(1, 50f, 2, 90f)]
    [InlineData(2, 0.5f, 2, -0.5f)]
    [InlineData(2, -0.25f, 2, -3f)]
    [InlineData(0, -1f, 1, 100f)]
    public void SortKey_DrawsLowerLayersFirst_ThenFarBeforeNear(int firstLayer, float firstDepth, int secondLayer, float secondDepth)
    {
        Assert.True(WorldRenderer.SortKey(firstLayer, firstDepth) < WorldRenderer.SortKey(secondLayer, secondDepth));
    }

    [Fact]
    public void BuildFrame_WithoutAWindow_OrdersShadowsUnderBallsAndFarBallsFirst()
    {
        using var host = new HeadlessHost();
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        eye.Transform.LookAt(Vector3.Zero);
        Camera camera = eye.AddComponent<Camera>();
        // The near ball is added first, so the expected far-first order cannot come from the order
        // of creation.
        foreach (float z in new[] { -2f, 4f })
        {
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(0f, 0.5f, z);
            MeshRenderer renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.CastShadows = true;
            renderer.SharedMaterial = new Material { Color = Color.White };
        }

        using var world = new WorldRenderer();

        // Two balls that cast shadows make four items: a shadow and a sphere each.
        Assert.Equal(4, world.BuildFrame(camera, 432, 768));
        (string Kind, float Depth)[] drawn = [world.DrawnItem(0), world.DrawnItem(1), world.DrawnItem(2), world.DrawnItem(3)];
        Assert.Equal(["Shadow", "Shadow", "Sphere", "Sphere"], System.Array.ConvertAll(drawn, d => d.Kind));
        Assert.True(drawn[0].Depth > drawn[1].Depth);
        Assert.True(drawn[2].Depth > drawn[3].Depth);
    }

    [Fact]
    public void BuildFrame_WithSparks_DrawsEachAsAStreakOverTheBlockItFliesFrom_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        var eye = new SceneObject("Camera");
        eye.Transform.Position = new Vector3(0f, 30f, -20f);
        eye.Transform.LookAt(Vector3.Zero);
        Camera camera = eye.AddComponent<Camera>();
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, 0.5f, 0f);
        MeshRenderer renderer = block.AddComponent<MeshRenderer>();
        // Without a shadow the block yields only polygons, which keeps the kinds below easy to
        // tell apart.
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material { Color = Color.Gray };
        using var world = new WorldRenderer();
        int blockItems = world.BuildFrame(camera, 432, 768);

        Sparks.Emit(new Vector3(0f, 0.5f, -0.5f), Color.White, 5);
        host.Step();
        int items = world.BuildFrame(camera, 432, 768);

        Assert.Equal(blockItems + 5, items);
        for (int i = 0; i < items; i++)
        {
            // Everything past the block's own count must be a spark, so the five streaks are drawn
            // last, over the block.
            Assert.Equal(i >= blockItems ? "Spark" : "Polygon", world.DrawnItem(i).Kind);
        }

        // One more build before measuring, so that storage which grows on first use is not
        // counted.
        world.BuildFrame(camera, 432, 768);
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Sparks.Emit(new Vector3(0f, 0.5f, -0.5f), Color.White, 5);
            host.Step();
            world.BuildFrame(camera, 432, 768);
        }

        // The counter covers this thread alone; emitting, stepping and building must together
        // allocate nothing over 30 frames.
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
