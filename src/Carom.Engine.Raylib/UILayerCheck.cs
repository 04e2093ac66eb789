using System;
using System.Globalization;
using Carom.Engine.Platform;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Carom.Engine.Raylib;

/// <summary>
/// A check of the interface's kept layer, off unless the environment variable
/// <see cref="Variable"/> holds a whole number N above 0: then every Nth frame the canvases are
/// also drawn in full into a second buffer, both buffers are read back, and any pixel that differs
/// by more than <see cref="Tolerance"/> in a channel is counted; the box round them goes to the
/// log as a warning. A region the change tracker missed (a layer redrawn too little) shows up
/// here. Costly (two read-backs of the window's size): a debugging aid, never on by default.
/// </summary>
internal sealed unsafe class UILayerCheck : IDisposable
{
    /// <summary>The environment variable that turns the check on: every how many frames it runs.</summary>
    public const string Variable = "CAROM_CHECK_UI";

    /// <summary>How far apart two channels may be and still count as the same.</summary>
    public const int Tolerance = 2;

    private RlRenderTexture full;
    private bool hasFull;
    private int checks;
    private int failures;

    private UILayerCheck(int every) => Every = every;

    /// <summary>Every how many frames the layer is checked.</summary>
    public int Every { get; }

    /// <summary>The check the environment asks for, or null when it asks for none (or for nonsense, which is logged).</summary>
    public static UILayerCheck? FromEnvironment(Func<string, string?>? environment = null)
    {
        string? text = (environment ?? Environment.GetEnvironmentVariable)(Variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every < 1)
        {
            EngineLog.Warning(Variable + " must be a whole number of frames above 0; '" + text + "' ignored.");
            return null;
        }

        EngineLog.Message("ui check: the interface's layer is compared with a full drawing every " + every + " frames.");
        return new UILayerCheck(every);
    }

    /// <summary>
    /// Counts the pixels of two RGBA buffers of <paramref name="width"/> x <paramref name="height"/>
    /// whose channels differ by more than <paramref name="tolerance"/>, and the box round them in
    /// the buffers' own rows (row 0 first).
    /// </summary>
    public static (int Count, PixelRect Box) Compare(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int width, int height, int tolerance)
    {
        int n = width * height * 4;
        if (a.Length < n || b.Length < n)
        {
            throw new ArgumentException("Both buffers must hold width x height RGBA pixels.");
        }

        int count = 0;
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < height; y++)
        {
            int row = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                int p = row + (x * 4);
                if (Math.Abs(a[p] - b[p]) > tolerance || Math.Abs(a[p + 1] - b[p + 1]) > tolerance
                    || Math.Abs(a[p + 2] - b[p + 2]) > tolerance || Math.Abs(a[p + 3] - b[p + 3]) > tolerance)
                {
                    count++;
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x);
                    y1 = Math.Max(y1, y);
                }
            }
        }

        return count == 0 ? (0, default) : (count, PixelRect.FromEdges(x0, y0, x1 + 1, y1 + 1));
    }

    /// <summary>
    /// Draws the canvases in full with <paramref name="drawAll"/> into a buffer of its own (under
    /// the same blending as the layer) and compares it with <paramref name="layer"/>, logging a difference.
    /// </summary>
    public void Run(RlRenderTexture layer, int frame, Action<RlRenderTexture> drawAll)
    {
        int w = layer.Texture.Width, h = layer.Texture.Height;
        if (!hasFull || full.Texture.Width != w || full.Texture.Height != h)
        {
            if (hasFull)
            {
                RL.UnloadRenderTexture(full);
            }

            full = ColourTarget.Load(w, h);
            hasFull = true;
        }

        drawAll(full);
        RlImage kept = RL.LoadImageFromTexture(layer.Texture);
        RlImage drawn = RL.LoadImageFromTexture(full.Texture);
        try
        {
            var a = new ReadOnlySpan<byte>(kept.Data, w * h * 4);
            var b = new ReadOnlySpan<byte>(drawn.Data, w * h * 4);
            (int count, PixelRect box) = Compare(a, b, w, h, Tolerance);
            checks++;
            if (count > 0)
            {
                failures++;

                // The buffers are read bottom row first: their row r is the window's row h - 1 - r.
                var window = new PixelRect(box.X, h - box.Bottom, box.Width, box.Height);
                EngineLog.Warning(string.Create(
                    CultureInfo.InvariantCulture,
                    $"ui check: frame {frame}: {count} pixels of the kept layer differ from a full drawing, in x {window.X}..{window.Right - 1}, y {window.Y}..{window.Bottom - 1} of a {w}x{h} window ({failures} of {checks} checks differed)"));
            }
            else if (checks == 1 || checks % 100 == 0)
            {
                EngineLog.Message(string.Create(CultureInfo.InvariantCulture, $"ui check: frame {frame}: {checks} checks, {failures} differed"));
            }
        }
        finally
        {
            RL.UnloadImage(kept);
            RL.UnloadImage(drawn);
        }
    }

    public void Dispose()
    {
        if (hasFull)
        {
            RL.UnloadRenderTexture(full);
            hasFull = false;
        }
    }
}
