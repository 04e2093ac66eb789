using System;

namespace Carom.Engine.Platform;

/// <summary>
/// What one runtime knows of its run, behind <see cref="Application"/>: playing, the quit request,
/// focus, pause, the frame-rate target, who listens to them and the fatal failure. A new runtime has a new one.
/// </summary>
internal sealed class ApplicationState
{
    public bool IsPlaying;
    public bool QuitRequested;
    public bool IsFocused = true;
    public bool IsPaused;
    public int TargetFrameRate = -1;
    public Action? Quitting;
    public Action<bool>? FocusChanged;
    public Action<bool>? PauseChanged;

    /// <summary>The first fatal failure reported in this run, as one line; any thread may set it once.</summary>
    public string? FatalMessage;
}
