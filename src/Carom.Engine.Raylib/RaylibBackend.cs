using System;
using System.IO;
using System.Threading;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.UI;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlImage = Raylib_cs.Image;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Carom.Engine.Raylib;

/// <summary>
/// The native window, through Raylib: opens a resizable window, feeds the pointer and keyboard
/// into <see cref="UserInput"/> and the drawing area's size into <see cref="Screen"/> at the start of
/// each frame, and draws each frame: clear to the background, then <see cref="DrawWorld"/> (the
/// 3D world, when someone sets it), then every canvas on top. Installs the TTF interface font
/// while open. Reports focus, minimising and the close button, and can write what the window
/// shows to a PNG. Main thread only; call <see cref="Dispose"/> to close the window.
/// </summary>
public sealed class RaylibBackend : IFrameBackend, IDisposable
{
    private static readonly RlColor Background = new(0x14, 0x1A, 0x2E, 0xFF);

    private readonly RaylibInput input = new();
    private readonly RaylibUIRenderer ui = new();
    private readonly RaylibFont font;
    private string? screenshotPath;
    private bool open;

    public RaylibBackend(RaylibWindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        RlConfigFlags flags = RlConfigFlags.Msaa4xHint;
        if (options.Resizable)
        {
            flags |= RlConfigFlags.ResizableWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no usable display or graphics driver).");
        }

        RL.SetWindowMinSize(270, 480);
        open = true;
        (string? regular, string? bold) = RaylibFont.FindFamily(options.FontRegular, options.FontBold);
        font = new RaylibFont(regular, bold);
        Fonts.Metrics = font;
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    public bool CloseRequested => open && RL.WindowShouldClose();

    public bool HasFocus => !open || RL.IsWindowFocused();

    public bool IsMinimized => open && RL.IsWindowMinimized();

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    /// <summary>The TTF file the interface font was loaded from, or null for Raylib's built-in font.</summary>
    public string? FontPath => font.RegularPath;

    /// <summary>Draws the world under the interface, after the clear and before the canvases.</summary>
    public Action? DrawWorld { get; set; }

    /// <summary>What the canvases drew in the last frame.</summary>
    public UIDrawList DrawList => ui.DrawList;

    /// <summary>The path of the last screenshot written, once it has been.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Raylib reads window events when the previous frame is presented; here they become the frame's input.</summary>
    public void PollEvents()
    {
        Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        UserInput.BeginFrame(input);
    }

    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void Render()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Background);
        DrawWorld?.Invoke();
        ui.Draw(RL.GetScreenWidth(), RL.GetScreenHeight());
        if (screenshotPath is not null)
        {
            // The back buffer still holds this frame until it is presented.
            WriteScreenshot(screenshotPath);
            screenshotPath = null;
        }

        RL.EndDrawing();
    }

    public void Wait(double seconds)
    {
        if (seconds > 0d)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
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
            ui.Dispose();
            open = false;
            RL.CloseWindow();
        }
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
        RlImage image = RL.LoadImageFromScreen();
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
