/*
 * Checks how a 1080 x 1920 reference is fitted into windows of other shapes, and how points
 * convert between window and canvas. The first two tests call CanvasScaling.Compute directly; the
 * last resizes a live canvas through the UI fixture.
 */
using System.Numerics;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Tests.UI;

public sealed class CanvasScalingTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1920f, 0f)] // the default window: exactly half the reference
    [InlineData(1080, 1920, 1f, 1920f, 0f)]
    [InlineData(1920, 1080, 0.5625f, 1920f, 656f)] // wide: the height fits, the sides are letterboxed
    [InlineData(1080, 2400, 1f, 2400f, 0f)] // tall phone: the width fits, the canvas grows taller
    [InlineData(300, 960, 0.27777778f, 3456f, 0f)]
    [InlineData(1001, 960, 0.5f, 1920f, 230f)] // odd leftover pixels: the offset stays whole
    public void Compute_WindowSize_FitsTheWholeReferenceWithoutStretching(int width, int height, float scale, float canvasHeight, float offsetX)
    {
        // The smaller of the two ratios is the scale. For 1920 x 1080 they are 1.78 and 0.5625;
        // the reference is then 607.5 pixels wide, and half of the remaining 1312.5 is 656.25, cut
        // to 656. For 300 x 960 the width decides, and 960 / 0.27778 gives a canvas 3456 high.
        CanvasScaling s = CanvasScaling.Compute(width, height, new Vector2(1080f, 1920f));

        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(1080f, s.CanvasSize.X);
        Assert.Equal(canvasHeight, s.CanvasSize.Y, 1);
        Assert.Equal(offsetX, s.Offset.X);
        Assert.True(1080f * s.Scale <= width + 0.01f && 1920f * s.Scale <= height + 0.01f, "the whole reference fits");
        Assert.Equal(height, s.CanvasSize.Y * s.Scale, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void ScreenToCanvas_RoundTrips_AndFlipsY(int width, int height)
    {
        CanvasScaling s = CanvasScaling.Compute(width, height, new Vector2(1080f, 1920f));

        // Window y grows downward, so the window's height is its bottom edge, and the canvas
        // begins at the side offset.
        Vector2 bottomLeft = s.ScreenToCanvas(new Vector2(s.Offset.X, height), height);
        Vector2 point = new(300f, 1500f);

        Assert.Equal(Vector2.Zero, bottomLeft);
        Assert.Equal(point.X, s.ScreenToCanvas(s.CanvasToScreen(point, height), height).X, 3);
        Assert.Equal(point.Y, s.ScreenToCanvas(s.CanvasToScreen(point, height), height).Y, 3);
        Assert.True(s.CanvasToScreen(new Vector2(0f, 1900f), height).Y < s.CanvasToScreen(new Vector2(0f, 100f), height).Y, "canvas y grows upward, window y downward");
    }

    [Fact]
    public void Canvas_WindowResized_RootRectFollowsOnTheNextFrame()
    {
        using var ui = new UiFixture();
        ui.Host.Backend.ScreenWidth = 1920;
        ui.Host.Backend.ScreenHeight = 1080;
        ui.Host.Step();

        Assert.Equal(new Rect(0f, 0f, 1080f, 1920f), ui.Root.WorldRect);

        ui.Host.Backend.ScreenWidth = 540;
        ui.Host.Backend.ScreenHeight = 1200;
        ui.Host.Step();

        // At 540 x 1200 the scale is 540 / 1080 = 0.5, so the canvas is 1200 / 0.5 = 2400 high.
        Assert.Equal(new Rect(0f, 0f, 1080f, 2400f), ui.Root.WorldRect);
    }
}
