using Carom.Engine.Loop;

namespace Carom.Engine.Headless;

/// <summary>A backend without a window: nothing is drawn, and pacing moves the virtual clock.</summary>
public sealed class HeadlessBackend(VirtualClock clock) : IFrameBackend
{
    public bool CloseRequested { get; set; }

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>Frames rendered so far.</summary>
    public int RenderedFrames { get; private set; }

    public void PollEvents()
    {
    }

    public void Render() => RenderedFrames++;

    public void Wait(double seconds) => clock.Advance(seconds);
}
