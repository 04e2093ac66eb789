namespace Carom.Engine.Loop;

/// <summary>
/// What the loop needs of a window: read input and window events at the start of a frame,
/// draw the frame, and tell whether the user asked to close. The headless backend does nothing.
/// </summary>
public interface IFrameBackend
{
    /// <summary>True once the user asked the window to close.</summary>
    bool CloseRequested { get; }

    bool HasFocus { get; }

    bool IsMinimized { get; }

    /// <summary>
    /// Reads input and window events; the first step of every frame. Backends set the window
    /// size (<see cref="Platform.Screen"/>) and feed <see cref="Input.UserInput.BeginFrame"/> here.
    /// </summary>
    void PollEvents();

    /// <summary>Draws the frame and presents it.</summary>
    void Render();

    /// <summary>Waits (really or virtually) for the given seconds, to pace frames.</summary>
    void Wait(double seconds);
}
