namespace Carom.Engine.Rendering;

/// <summary>Whether the window shows the frame rate in a corner (for demos and performance checks).</summary>
public static class FrameRateOverlay
{
    public static bool Visible
    {
        get => Loop.World.Current.Render.FrameRateVisible;
        set => Loop.World.Current.Render.FrameRateVisible = value;
    }
}
