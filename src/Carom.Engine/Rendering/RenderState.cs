using System;

namespace Carom.Engine.Rendering;

/// <summary>
/// One runtime's drawing settings, behind <see cref="RenderScale"/> and <see cref="FrameRateOverlay"/>;
/// a new runtime has a new one.
/// </summary>
internal sealed class RenderState
{
    public float WidthScale = RenderScale.Max;
    public float HeightScale = RenderScale.Max;
    public Action? ScaleChanged;
    public bool FrameRateVisible;
}
