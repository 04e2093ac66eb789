using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Headless;

/// <summary>
/// A backend without a window: pacing leaves the virtual clock alone, input comes from
/// <see cref="Input"/> (a script tests drive), the window size is <see cref="ScreenWidth"/> by
/// <see cref="ScreenHeight"/>, and drawing collects what the canvases would draw into
/// <see cref="DrawList"/> without drawing it.
/// </summary>
public sealed class HeadlessBackend(VirtualClock clock) : IFrameBackend
{
    /// <summary>The clock the host moves.</summary>
    public VirtualClock Clock { get; } = clock;

    public bool CloseRequested { get; set; }

    public bool HasFocus { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>Frames rendered so far.</summary>
    public int RenderedFrames { get; private set; }

    /// <summary>The scripted pointer and keyboard, read at the start of every frame.</summary>
    public InputSimulator Input { get; } = new();

    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;

    /// <summary>What the canvases drew in the last frame.</summary>
    public UIDrawList DrawList { get; } = new();

    public void PollEvents()
    {
        Screen.SetSize(ScreenWidth, ScreenHeight);
        UserInput.BeginFrame(Input);
    }

    public void Render()
    {
        RenderedFrames++;
        if (Canvas.All.Count > 0 || DrawList.Commands.Count > 0)
        {
            DrawList.Collect();
        }
    }

    /// <summary>
    /// Pacing does not move the virtual clock: only the host's Step, RunFrames and Advance do, so
    /// "advance 1.5 seconds" stays exactly that whatever the target frame rate.
    /// </summary>
    public void Wait(double seconds)
    {
    }
}
