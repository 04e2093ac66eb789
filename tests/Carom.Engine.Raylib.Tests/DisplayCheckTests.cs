/*
 * Checks what DisplayCheck.Problem reports for a missing, an unreachable, an open and a late X
 * display. The environment is passed in as a lookup function, so the cases need not change the
 * process's own variables. CanOpenX mainly decides whether a test can run, as it gives null where
 * no X library is present. The tests that expect a display to open call DisplayCheck.Release in a
 * finally block to let go of kept connections.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading.Tasks;

namespace Carom.Engine.Raylib.Tests;

public sealed class DisplayCheckTests
{
    /// <summary>An X display number nothing on this machine serves.</summary>
    internal static string UnusedDisplay()
    {
        var random = new Random();
        for (int i = 0; i < 100; i++)
        {
            // Candidates run from 5000 to 59999. A number counts as unused only when both its
            // socket and its lock file are absent.
            int n = random.Next(5000, 60000);
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock"))
            {
                return ":" + n;
            }
        }

        throw new InvalidOperationException("no free display number found");
    }

    [SkippableTheory]
    [InlineData(null, null, "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData("", "", "DISPLAY and WAYLAND_DISPLAY are unset")]
    [InlineData(null, "wayland-0", "DISPLAY is unset; on Wayland the window needs XWayland")]
    public void Problem_WithoutAnXDisplay_SaysSo_EvenOnWayland(string? display, string? wayland, string expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check runs on Linux");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        // The dictionary holds just these two names, so a lookup of any other variable would throw
        // and fail the test.
        string? problem = DisplayCheck.Problem(name => environment[name]);

        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Problem_UnreachableDisplay_NamesItInsteadOfCrashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check runs on Linux");
        string display = UnusedDisplay();
        Skip.If(DisplayCheck.CanOpenX(display) is null, "no X library on this machine");

        string? problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null);

        Assert.NotNull(problem);
        Assert.Contains("\"" + display + "\"", problem, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Problem_ADisplayThatOpens_IsNoProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(display), "no DISPLAY: run the tests under xvfb-run");
        bool? opens = DisplayCheck.CanOpenX(display, keepOpen: true);
        Skip.If(opens is null, "no X library on this machine");

        // False means the library is there but the connection failed, so there is no open display
        // to test with.
        Skip.If(opens == false, "this run's display refused a connection");

        // Checked twice in a row: the first check's connection is kept until released, so a
        // virtual display that resets once its last client leaves is not caught resetting.
        try
        {
            Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? display : null));
            Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? display : null));
        }
        finally
        {
            DisplayCheck.Release();
        }
    }

    [SkippableFact]
    public async Task Problem_ADisplayThatComesUpWithinTheRetryWindow_IsNoProblem()
    {
        // What a shared virtual display looks like while it resets: refused at first, then open.
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check runs on Linux");
        string? xvfb = Array.Find((Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':'), dir => File.Exists(Path.Combine(dir, "Xvfb")));
        Skip.If(xvfb is null, "Xvfb is not installed");
        string display = UnusedDisplay();
        Skip.If(DisplayCheck.CanOpenX(display) is null, "no X library on this machine");

        Process? server = null;
        Task late = Task.Run(async () =>
        {
            // The delay lets Problem start while nothing listens yet. A single attempt would be
            // refused, so the null expected below requires it to keep trying until the server is
            // up.
            await Task.Delay(200);
            server = Process.Start(new ProcessStartInfo(Path.Combine(xvfb!, "Xvfb"), display + " -screen 0 64x64x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            });
        });
        try
        {
            string? problem = DisplayCheck.Problem(name => name == "DISPLAY" ? display : null);

            Assert.Null(problem);
        }
        finally
        {
            // Release goes first so that the connection closes while its server still runs.
            // Waiting for the task comes before the kill: had Problem returned early, server would
            // still be null and the process started later would outlive the test.
            DisplayCheck.Release();
            await late;
            server?.Kill();
            server?.Dispose();
        }
    }
}
