using System;
using System.IO;
using System.Threading;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Typography;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlImage = Raylib_cs.Image;
using RlKey = Raylib_cs.KeyboardKey;

namespace Carom.Engine.Raylib;

/// <summary>
/// The native window, through Raylib: opens a resizable window, feeds the pointer and keyboard
/// into <see cref="UserInput"/> and the drawing area's size into <see cref="Screen"/> at the start of
/// each frame, and draws each frame: the world (when a scene has one) over the whole window,
/// which is cleared to the background only where nothing or a see-through world covers it, then
/// every canvas on top; with neither, a placeholder title. Installs the TTF interface font
/// while open. Reports focus, minimising and the close button, and can write what the window
/// shows to a PNG. Escape never closes it. It opens where the last run left it (see
/// <see cref="RaylibWindowOptions.Geometry"/>) and follows <see cref="Screen.FullScreen"/>.
/// Main thread only; call <see cref="Dispose"/> to close the window.
/// </summary>
public sealed unsafe class RaylibBackend : IFrameBackend, IDisposable
{
    private static readonly RlColor Background = new(0x14, 0x1A, 0x2E, 0xFF);
    private static readonly RlColor Title = new(0x38, 0xD6, 0xFF, 0xFF);
    private static readonly RlColor Subtitle = new(0xFF, 0xC8, 0x3D, 0xFF);

    /// <summary>Frames between two hand-backs of the C heap's free pages (about ten seconds).</summary>
    private const int ReleaseFrames = 600;

    // Native copies of the placeholder texts: the string overloads would allocate on every call.
    private readonly NativeText title;
    private readonly NativeText subtitle;

    private readonly RaylibInput input = new();
    private readonly RaylibUIRenderer ui = new();
    private readonly RaylibFont font;
    private readonly Action<Content.Texture> release;
    private readonly WorldRenderer world = new();
    private string? screenshotPath;
    private bool open;
    private bool fullScreen;
    private WindowGeometry windowed;
    private int frames;

    /// <summary>Opens the window; <paramref name="subtitle"/> goes under the title while nothing else is drawn.</summary>
    public RaylibBackend(RaylibWindowOptions options, string? subtitle = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        title = new NativeText(options.Title);
        this.subtitle = new NativeText(subtitle ?? string.Empty);
        NativeLog.Install();
        // No multisampling: on software renderers it costs more than the rest of the frame.
        RlConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= RlConfigFlags.ResizableWindow;
        }

        RL.SetConfigFlags(flags);
        WindowGeometry? saved = options.Geometry;
        RL.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        DisplayCheck.Release();
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable display or graphics driver).");
        }

        // Escape belongs to the game (it closes its windows): only the close button closes this one.
        RL.SetExitKey(RlKey.Null);
        RL.SetWindowMinSize(WindowGeometry.MinWidth, WindowGeometry.MinHeight);
        open = true;
        Place(saved, options);
        options.StepDone?.Invoke("window");
        (string? regular, string? bold) = RaylibFont.FindFamily(options.FontRegular, options.FontBold);
        font = new RaylibFont(regular, bold, RaylibFont.FindFallback(), options.Glyphs?.Invoke());
        release = ui.Release;
        Fonts.Metrics = font;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        options.StepDone?.Invoke("font");
    }

    public bool CloseRequested => open && RL.WindowShouldClose();

    /// <summary>Where the window is when not full screen, and whether it is full screen now: what a later run restores.</summary>
    public WindowGeometry Geometry => windowed with { FullScreen = fullScreen };

    /// <summary>The monitor's scale as the window system reports it (1 on an ordinary screen).</summary>
    public float MonitorScale => RL.GetWindowScaleDPI().X;

    public bool HasFocus => !open || RL.IsWindowFocused();

    public bool IsMinimized => open && RL.IsWindowMinimized();

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    /// <summary>The TTF file the interface font was loaded from, or null for Raylib's built-in font.</summary>
    public string? FontPath => font.RegularPath;

    /// <summary>The world's renderer, for tests.</summary>
    internal WorldRenderer World => world;

    /// <summary>What the canvases drew in the last frame.</summary>
    public UIDrawList DrawList => ui.DrawList;

    /// <summary>The path of the last screenshot written, once it has been.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Raylib reads window events when the previous frame is presented; here they become the frame's input.</summary>
    public void PollEvents()
    {
        if (Screen.FullScreen != fullScreen)
        {
            SetFullScreen(Screen.FullScreen);
        }

        if (!fullScreen && !RL.IsWindowMinimized())
        {
            System.Numerics.Vector2 at = RL.GetWindowPosition();
            windowed = new WindowGeometry((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
        }

        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        UserInput.BeginFrame(input);
    }

    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void Render()
    {
        // The canvases' layer first: its pass goes to the driver ahead of the window's.
        bool drewUi = ui.Update(RL.GetScreenWidth(), RL.GetScreenHeight());
        RL.BeginDrawing();

        // The world covers the window; it clears the window itself where something shows through.
        bool drewWorld = world.Draw(RL.GetScreenWidth(), RL.GetScreenHeight(), Background);
        if (drewWorld)
        {
            ui.DrawCommands(world.Labels.DrawList, RL.GetScreenHeight());
        }

        if (drewUi)
        {
            ui.Draw(RL.GetScreenWidth(), RL.GetScreenHeight());
        }

        font.EndFrame(release);

        // The C heap keeps what a frame frees for the next one, and so also what the largest
        // frames, the driver's shader compiles (the compiler's working memory) and the font
        // sheets ever took: megabytes no frame uses again. Handing the free pages back now and
        // then costs a fraction of a millisecond and, in the frame after, the faults of the
        // pages it takes again.
        if (++frames % ReleaseFrames == 0)
        {
            FreedMemory.Release();
        }

        // The world's next list, built on the renderer's thread while this frame is presented
        // (the rasteriser finishing it): nothing after this point touches the scene.
        if (drewWorld)
        {
            world.BeginBuildList(RL.GetScreenWidth(), RL.GetScreenHeight());
        }

        try
        {
            if (!drewWorld && !drewUi)
            {
                // Until a scene shows something, the window says what it is.
                DrawTitle();
            }

            if (Rendering.FrameRateOverlay.Visible)
            {
                // Bottom left on a dark plate: the top corners hold the windows' buttons, and the
                // bottom edge may hold a banner.
                int top = RL.GetScreenHeight() - 30;
                RL.DrawRectangle(6, top, 92, 26, new RlColor(0, 0, 0, 170));
                RL.DrawFPS(12, top + 3);
            }

            if (screenshotPath is not null)
            {
                // The back buffer still holds this frame until it is presented.
                WriteScreenshot(screenshotPath);
                screenshotPath = null;
            }

            RL.EndDrawing();
        }
        catch
        {
            // A failed screenshot or present: the caller's error handling (shutting down, say)
            // may change the scene, which the list's thread must have stopped reading by then.
            world.AbandonBuild();
            throw;
        }

        // The next frame's world, rendered now that this frame is presented: the driver works on
        // it while the main thread waits for the next frame and runs its update.
        if (drewWorld)
        {
            world.Prepare(RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public void Wait(double seconds)
    {
        if (seconds > 0d)
        {
#pragma warning disable RS0030 // Pacing to the target frame rate is this wait's whole job: the loop calls it between frames, when nothing is left to do.
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(Fonts.Metrics, font))
        {
            Fonts.Metrics = HeadlessFontMetrics.Instance;
        }

        font.Dispose();
        if (open)
        {
            // Textures belong to the window's graphics context: free them before it closes.
            ui.Dispose();
            world.Dispose();
            open = false;
            RL.CloseWindow();
        }

        world.Dispose();
        input.Dispose();
        title.Dispose();
        subtitle.Dispose();
    }

    /// <summary>The monitors' rectangles in screen pixels.</summary>
    private static (int X, int Y, int Width, int Height)[] Monitors()
    {
        int count = RL.GetMonitorCount();
        var monitors = new (int, int, int, int)[Math.Max(0, count)];
        for (int i = 0; i < monitors.Length; i++)
        {
            System.Numerics.Vector2 at = RL.GetMonitorPosition(i);
            monitors[i] = ((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }

        return monitors;
    }

    /// <summary>
    /// Puts a newly opened window where the last run left it (kept on a monitor that is there
    /// now), or, the first time, sizes it for the monitor's scale; then full screen if it was.
    /// </summary>
    private void Place(WindowGeometry? saved, RaylibWindowOptions options)
    {
        (int X, int Y, int Width, int Height)[] monitors = Monitors();
        if (saved is { } geometry)
        {
            WindowGeometry fitted = geometry.FitTo(monitors);
            RL.SetWindowSize(fitted.Width, fitted.Height);
            RL.SetWindowPosition(fitted.X, fitted.Y);
            windowed = fitted with { FullScreen = false };
            if (fitted.FullScreen)
            {
                SetFullScreen(true);
            }
        }
        else
        {
            int monitorHeight = monitors.Length > 0 ? monitors[Math.Clamp(RL.GetCurrentMonitor(), 0, monitors.Length - 1)].Height : 0;
            (int width, int height) = WindowGeometry.DefaultSize(options.Width, options.Height, MonitorScale, monitorHeight);
            if (width != options.Width || height != options.Height)
            {
                RL.SetWindowSize(width, height);
            }

            System.Numerics.Vector2 at = RL.GetWindowPosition();
            windowed = new WindowGeometry((int)at.X, (int)at.Y, width, height, false);
        }

        Screen.FullScreen = fullScreen;
    }

    /// <summary>Covers the monitor without changing its video mode, or goes back to the window it was.</summary>
    private void SetFullScreen(bool on)
    {
        if (on != RL.IsWindowState(RlConfigFlags.BorderlessWindowMode))
        {
            RL.ToggleBorderlessWindowed();
        }

        fullScreen = RL.IsWindowState(RlConfigFlags.BorderlessWindowMode);
        Screen.FullScreen = fullScreen;
    }

    private void DrawTitle()
    {
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        int size = Math.Max(24, width / 7);
        int titleWidth = RL.MeasureText(title.Pointer, size);
        RL.DrawText(title.Pointer, (width - titleWidth) / 2, (height / 2) - size, size, Title);
        int small = Math.Max(12, size / 4);
        int subtitleWidth = RL.MeasureText(subtitle.Pointer, small);
        RL.DrawText(subtitle.Pointer, (width - subtitleWidth) / 2, (height / 2) + (size / 3), small, Subtitle);
    }

    private void WriteScreenshot(string path)
    {
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        // Draw calls are batched; flush them so the read-back sees the whole frame.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        // The drawing area's own pixels: Raylib's screen capture multiplies the size by the
        // monitor's scale and would read past the frame on a high-density monitor.
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        var image = new RlImage
        {
            Data = Raylib_cs.Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
        };
        try
        {
            if (!RL.ExportImage(image, path))
            {
                throw new IOException($"The screenshot could not be written to '{path}'.");
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }

        LastScreenshot = path;
    }
}
