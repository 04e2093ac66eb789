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

    private static RenderState State => Loop.World.Current.Render;

    public static float WidthScale => State.WidthScale;

    public static float HeightScale => State.HeightScale;

    /// <summary>Raised after the scale changed.</summary>
    public static event Action? Changed
    {
        add => State.ScaleChanged += value;
        remove => State.ScaleChanged -= value;
    }

    /// <summary>Sets both factors, each clamped to [0.4, 1]; NaN is taken as 1.</summary>
    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        float w = Clamp(widthScale);
        float h = Clamp(heightScale);
        RenderState state = State;
        if (w == state.WidthScale && h == state.HeightScale)
        {
            return;
        }

        state.WidthScale = w;
        state.HeightScale = h;
        state.ScaleChanged?.Invoke();
    }

    private static float Clamp(float value) => float.IsNaN(value) ? Max : Math.Clamp(value, Min, Max);
}
