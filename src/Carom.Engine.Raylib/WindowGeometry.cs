using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Engine.Storage;

namespace Carom.Engine.Raylib;

/// <summary>
/// Where the window sits and how large it is when it is not full screen (in screen pixels), and
/// whether it was full screen: what the window remembers between runs in the stored settings.
/// </summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The stored settings' key prefix.</summary>
    public const string KeyPrefix = "Window.";

    /// <summary>The smallest window the game lays out in.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    /// <summary>How much of the window's top edge must stay on a monitor to be grabbed again.</summary>
    public const int GrabMargin = 80;

    private static readonly string[] Keys = ["X", "Y", "Width", "Height", "FullScreen"];

    /// <summary>The geometry stored by an earlier run, or null when none (or only part of one) is stored.</summary>
    public static WindowGeometry? Load()
    {
        foreach (string key in Keys)
        {
            if (!KeyValueSettings.HasKey(KeyPrefix + key))
            {
                return null;
            }
        }

        return new WindowGeometry(
            KeyValueSettings.GetInt(KeyPrefix + "X"),
            KeyValueSettings.GetInt(KeyPrefix + "Y"),
            KeyValueSettings.GetInt(KeyPrefix + "Width"),
            KeyValueSettings.GetInt(KeyPrefix + "Height"),
            KeyValueSettings.GetInt(KeyPrefix + "FullScreen") != 0);
    }

    /// <summary>Stores this geometry for the next run (written with the other settings).</summary>
    public void Save()
    {
        KeyValueSettings.SetInt(KeyPrefix + "X", X);
        KeyValueSettings.SetInt(KeyPrefix + "Y", Y);
        KeyValueSettings.SetInt(KeyPrefix + "Width", Width);
        KeyValueSettings.SetInt(KeyPrefix + "Height", Height);
        KeyValueSettings.SetInt(KeyPrefix + "FullScreen", FullScreen ? 1 : 0);
    }

    /// <summary>
    /// This geometry made usable on the given monitors (each X, Y, width, height): no larger than
    /// the monitor it is placed on nor smaller than the minimum, and moved so that its top edge
    /// can still be grabbed; a window on no monitor (one unplugged since) moves to the first.
    /// With no monitors known it is only kept to the minimum size.
    /// </summary>
    public WindowGeometry FitTo(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        int width = Math.Max(MinWidth, Width);
        int height = Math.Max(MinHeight, Height);
        if (monitors.Count == 0)
        {
            return this with { Width = width, Height = height };
        }

        (int X, int Y, int Width, int Height) monitor = monitors[0];
        bool found = false;
        foreach ((int X, int Y, int Width, int Height) m in monitors)
        {
            // The monitor holding the window's top edge, a little way in from its left corner.
            int probeX = X + Math.Min(GrabMargin, width / 2);
            if (probeX >= m.X && probeX < m.X + m.Width && Y >= m.Y && Y < m.Y + m.Height)
            {
                monitor = m;
                found = true;
                break;
            }
        }

        width = Math.Min(width, Math.Max(MinWidth, monitor.Width));
        height = Math.Min(height, Math.Max(MinHeight, monitor.Height));
        int x = found ? X : monitor.X + ((monitor.Width - width) / 2);
        int y = found ? Y : monitor.Y + ((monitor.Height - height) / 2);
        x = Math.Clamp(x, monitor.X + GrabMargin - width, monitor.X + monitor.Width - GrabMargin);
        y = Math.Clamp(y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - GrabMargin));
        return new WindowGeometry(x, y, width, height, FullScreen);
    }

    /// <summary>
    /// The size of a first window on a monitor of <paramref name="scale"/> (1 on an ordinary
    /// screen, 2 on a high-density one): the normal size times the scale, so the interface looks
    /// as large as on an ordinary screen, but no taller than 90% of the monitor when that allows
    /// more than the normal size. It is never smaller than the normal size.
    /// </summary>
    public static (int Width, int Height) DefaultSize(int width, int height, float scale, int monitorHeight)
    {
        if (!(scale > 1f && scale < 8f))
        {
            return (width, height);
        }

        float fit = scale;
        if (monitorHeight > 0 && height * fit > monitorHeight * 0.9f)
        {
            fit = MathF.Max(1f, monitorHeight * 0.9f / height);
        }

        return ((int)MathF.Round(width * fit), (int)MathF.Round(height * fit));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height} at {X},{Y}{(FullScreen ? ", full screen" : string.Empty)}");
}
