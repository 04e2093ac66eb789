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

        return StartPrivate("1280x1024x24", keepState: false);
    }

    /// <summary>
    /// A display of the test's own (never the machine's), with one screen of
    /// <paramref name="screen"/> ("WIDTHxHEIGHTxDEPTH"). With <paramref name="keepState"/> the
    /// server keeps what clients set (root window properties such as the screen's resources)
    /// after they disconnect.
    /// </summary>
    public static VirtualDisplay StartPrivate(string screen, bool keepState)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new VirtualDisplay(null, null, "Xvfb is only tried on Linux");
        }

        string? xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            return new VirtualDisplay(null, null, "Xvfb is not installed (apt-get install xvfb)");
        }

        // Past the numbers xvfb-run picks, and spread out, so that test runs side by side rarely meet.
        int first = 300 + Random.Shared.Next(0, 600);
        for (int number = first; number < first + 40; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(xvfb, $":{number} -screen 0 {screen} -nolisten tcp{(keepState ? " -noreset" : string.Empty)}")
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

    public static string? FindOnPath(string name)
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
