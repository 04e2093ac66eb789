using System;
using System.IO;
using System.Threading;
using Carom.Engine.Loop;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlConfigFlags = Raylib_cs.ConfigFlags;
using RlImage = Raylib_cs.Image;
using RlTraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Carom.Engine.Raylib;

/// <summary>
/// The native window, through Raylib: opens a resizable window, clears and presents each frame,
/// reports focus, minimising and the close button, and can write what the window shows to a PNG.
/// Main thread only; call <see cref="Dispose"/> to close the window.
/// </summary>
public sealed unsafe class RaylibBackend : IFrameBackend, IDisposable
{
    private static readonly RlColor Background = new(0x14, 0x1A, 0x2E, 0xFF);
    private static readonly RlColor Title = new(0x38, 0xD6, 0xFF, 0xFF);
    private static readonly RlColor Subtitle = new(0xFF, 0xC8, 0x3D, 0xFF);

    // Native copies of the texts drawn every frame: the string overloads would allocate each call.
    private readonly NativeText title;
    private readonly NativeText subtitle;
    private readonly WorldRenderer world = new();
    private string? screenshotPath;
    private bool open;

    public RaylibBackend(RaylibWindowOptions options, string subtitle)
    {
        ArgumentNullException.ThrowIfNull(options);
        title = new NativeText(options.Title);
        this.subtitle = new NativeText(subtitle);
        RL.SetTraceLogLevel(RlTraceLogLevel.Warning);
        // No multisampling: on software renderers it costs more than the rest of the frame.
        RlConfigFlags flags = 0;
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
    }

    public bool CloseRequested => open && RL.WindowShouldClose();

    public bool HasFocus => !open || RL.IsWindowFocused();

    public bool IsMinimized => open && RL.IsWindowMinimized();

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    /// <summary>The path of the last screenshot written, once it has been.</summary>
    public string? LastScreenshot { get; private set; }

    /// <summary>Window events are read when the previous frame is presented; nothing to do here.</summary>
    public void PollEvents()
    {
    }

    /// <summary>Asks for the next drawn frame to be written to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => screenshotPath = Path.GetFullPath(path);

    public void Render()
    {
        RL.BeginDrawing();
        RL.ClearBackground(Background);
        if (!world.Draw(RL.GetScreenWidth(), RL.GetScreenHeight()))
        {
            DrawTitle();
        }

        if (Rendering.FrameRateOverlay.Visible)
        {
            RL.DrawFPS(12, 12);
        }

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
        if (open)
        {
            // Textures belong to the window's graphics context: free them before it closes.
            world.Dispose();
            open = false;
            RL.CloseWindow();
        }

        world.Dispose();
        title.Dispose();
        subtitle.Dispose();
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
