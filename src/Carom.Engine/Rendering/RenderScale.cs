using System;

namespace Carom.Engine.Rendering;

/// <summary>
/// The dynamically scaled render buffers: the world is drawn at this fraction of the window's
/// width and height, then scaled up; the user interface stays at full resolution.
/// </summary>
public static class RenderScale
{
    public const float Min = 0.4f;
    public const float Max = 1f;

    public static float WidthScale { get; private set; } = Max;

    public static float HeightScale { get; private set; } = Max;

    /// <summary>Raised after the scale changed.</summary>
    public static event Action? Changed;

    /// <summary>Sets both factors, each clamped to [0.4, 1]; NaN is taken as 1.</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        float w = Clamp(widthScale);
        float h = Clamp(heightScale);
        if (w == WidthScale && h == HeightScale)
        {
            return;
        }

        WidthScale = w;
        HeightScale = h;
        Changed?.Invoke();
    }

    internal static void Reset()
    {
        WidthScale = Max;
        HeightScale = Max;
        Changed = null;
    }

    private static float Clamp(float value) => float.IsNaN(value) ? Max : Math.Clamp(value, Min, Max);
}
