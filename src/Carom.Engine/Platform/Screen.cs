namespace Carom.Engine.Platform;

/// <summary>
/// The size of the window's drawing area in pixels. The backend sets it when it reads input at
/// the start of each frame; headless it is whatever the headless backend says (540 x 960 by default).
/// </summary>
public static class Screen
{
    // The one window of the process, whose backend sets its size (headless: the headless backend).
    public static int Width { get; private set; } = 540;

    public static int Height { get; private set; } = 960;

    /// <summary>
    /// Whether the window covers its monitor. Setting it asks the backend, which switches at the
    /// start of the next frame and keeps it true to what the window really is (headless it is
    /// only the flag).
    /// </summary>
    public static bool FullScreen { get; set; }

    /// <summary>Called by backends with the current drawing area; sizes below 1 are taken as 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = width < 1 ? 1 : width;
        Height = height < 1 ? 1 : height;
    }
}
