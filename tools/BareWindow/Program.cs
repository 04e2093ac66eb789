using System;
using System.Diagnostics;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a resizable 540 x 960 Raylib window, as the game does, clears and presents it every
/// frame for the seconds given (60 by default), then prints the process's resident memory.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 60d;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(540, 960, "Bare window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-window: no window could be opened");
            return 1;
        }

        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(0x14, 0x1A, 0x2E, 0xFF));
            Raylib.EndDrawing();
        }

        Console.WriteLine("bare-window: resident " + (Status("VmRSS:") / 1024) + " MB (anonymous " + (Status("RssAnon:") / 1024) + " MB, files " + (Status("RssFile:") / 1024) + " MB) after " + clock.Elapsed.TotalSeconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A field of /proc/self/status, in kB (0 where there is none).</summary>
    private static long Status(string field)
    {
        foreach (string line in System.IO.File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(field, StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }
}
