using System;
using System.Numerics;

namespace Carom.Engine.UI.Layout;

/// <summary>
/// How a portrait reference resolution maps onto a window: one uniform scale so that the whole
/// reference fits. A window wider than the reference's shape is letterboxed left and right (the
/// canvas keeps the reference width); a narrower, taller one gets a taller canvas, so elements
/// anchored to the top and bottom edges stay at the edges. Nothing is ever stretched.
/// </summary>
public readonly record struct CanvasScaling(float Scale, Vector2 CanvasSize, Vector2 Offset)
{
    /// <summary>The scaling for a window of <paramref name="screenWidth"/> by <paramref name="screenHeight"/> pixels.</summary>
    public static CanvasScaling Compute(int screenWidth, int screenHeight, Vector2 reference)
    {
        float w = Math.Max(1, screenWidth);
        float h = Math.Max(1, screenHeight);
        float refW = reference.X > 0f ? reference.X : 1080f;
        float refH = reference.Y > 0f ? reference.Y : 1920f;
        float scale = MathF.Min(w / refW, h / refH);
        var size = new Vector2(refW, h / scale);
        // Whole pixels: glyphs snapped to the canvas grid then land on the window's grid too.
        float offsetX = MathF.Floor((w - (refW * scale)) / 2f);
        return new CanvasScaling(scale, size, new Vector2(offsetX, 0f));
    }

    /// <summary>A window pixel (origin top-left, y down) in canvas units (origin bottom-left, y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel, int screenHeight) =>
        new((pixel.X - Offset.X) / Scale, (screenHeight - pixel.Y - Offset.Y) / Scale);

    /// <summary>A canvas point in window pixels (origin top-left, y down).</summary>
    public Vector2 CanvasToScreen(Vector2 point, int screenHeight) =>
        new(Offset.X + (point.X * Scale), screenHeight - Offset.Y - (point.Y * Scale));
}
