using System;
using System.Diagnostics;
using System.IO;
using System.Threading;

namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>
/// A display for a window test: the one the machine has, or an Xvfb server started for the test
/// when there is none and Xvfb is installed. <see cref="Reason"/> says why there is none otherwise.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(string? display, Process? server, string? reason)
    {
        Display = display;
        this.server = server;
        Reason = reason;
    }

    /// <summary>The DISPLAY value to give a child process, or null when no display could be had.</summary>
    public string? Display { get; }

    public string? Reason { get; }

    public static VirtualDisplay Acquire()
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new VirtualDisplay(existing, null, null);
        }

        if (!OperatingSystem.IsLinux())
        {
            return new VirtualDisplay(null, null, "no DISPLAY is set and Xvfb is only tried on Linux");
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return new VirtualDisplay(null, null, "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)");
        }

        for (int number = 90; number < 110; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            Process process = Process.Start(start)!;
            for (int i = 0; i < 50 && !process.HasExited; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new VirtualDisplay($":{number}", process, null);
                }

                Thread.Sleep(100);
            }

            if (!process.HasExited)
            {
                process.Kill();
            }

            process.Dispose();
        }

        return new VirtualDisplay(null, null, "Xvfb could not be started");
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }

        server?.Dispose();
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
