/*
 * Runs the built carom program as a child process and judges it by its exit code, its combined
 * output and the files it leaves behind. Each test hands the program the same field's folder as
 * --data-dir; xUnit builds a new instance for each test case, so no case sees another's settings
 * or log, and Dispose removes the folder. The window tests also need a display from VirtualDisplay
 * and are skipped when none can be had.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Content;

namespace Carom.Acceptance.Tests.Window;

/// <summary>How the program starts and what it prints, run as a player runs it.</summary>
public sealed class DesktopStartTests : IDisposable
{
    /// <summary>
    /// Only the name is made here: a test that puts files in the folder before the run has to
    /// create it first.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-desktop-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void Carom_DisplaySetButUnreachable_PrintsOneLineAndExitsWithOne()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check runs on Linux");
        // Run sets DISPLAY for the child only, so this dead number replaces a working display the
        // machine may have.
        string display = UnusedDisplay();

        (int code, string output) = CaromProcess.Run($"--data-dir \"{dir}\"", display, TimeSpan.FromSeconds(60));

        // Run returns standard output followed by standard error, so the count of one covers both
        // streams.
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "expected one line, got: " + output);
        Assert.StartsWith("carom: cannot open the display \"" + display + "\"", lines[0], StringComparison.Ordinal);
        Assert.Equal(1, code);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("--verbose", true)]
    public void CaromHeadless_PrintsTheLogOnlyWhenVerbose_AndTheLogFileKeepsItEither(string verbose, bool printed)
    {
        (int code, string output) = CaromProcess.Run($"--headless --frames 30 --data-dir \"{dir}\" {verbose}", null, TimeSpan.FromSeconds(60));

        Assert.True(code == 0, output);
        Assert.Equal(printed, output.Contains("Start-up", StringComparison.Ordinal));
        if (!printed)
        {
            // Quiet means nothing on either stream, not merely a missing "Start-up" line.
            Assert.Equal(string.Empty, output.Trim());
        }

        // Single throws unless exactly one log file exists, which holds because the folder is new
        // and the program ran once.
        string log = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "DebugerLog"), "*.log").Single());
        Assert.Contains("[M]", log, StringComparison.Ordinal);
        Assert.Contains("Start-up", log, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void CaromWindow_OpensWhereTheLastRunLeftIt_QuietlyAndWithTheAudioLibrariesInTheLog()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display for the window test: " + display.Reason);
        Directory.CreateDirectory(dir);
        // Written before the start, so that the program finds these values as if an earlier run
        // had saved them.
        File.WriteAllText(Path.Combine(dir, "settings.json"), """
            {"version":1,"entries":{
              "Window.X":{"t":"i","v":40},"Window.Y":{"t":"i","v":30},
              "Window.Width":{"t":"i","v":600},"Window.Height":{"t":"i","v":900},
              "Window.FullScreen":{"t":"i","v":0}}}
            """);
        string shot = Path.Combine(dir, "shot.png");

        (int code, string output) = CaromProcess.Run($"--screenshot \"{shot}\" --at-frame 20 --data-dir \"{dir}\"", display.Display, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, output);
        // Equality rather than Contains: a stray line from a native library on either stream fails
        // the test. Such lines belong in the log, which is checked last.
        Assert.True(output.Trim() == "carom: screenshot written to " + shot, "printed: " + output);
        (int width, int height, _) = PngCodec.Decode(File.ReadAllBytes(shot));
        // 600 x 900 differs from the 540 x 960 that WindowSmokeTests gets without saved settings,
        // so this size can only come from the file written above.
        Assert.True((width, height) == (600, 900), $"the window was {width}x{height}: " + Log());
        string settings = File.ReadAllText(Path.Combine(dir, "settings.json"));
        Assert.Contains("\"Window.Width\"", settings, StringComparison.Ordinal);
        Assert.Contains("raylib: ", Log(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected size follows from the screen height: 90% of 2048 is 1843.2, and 1843.2 / 960
    /// gives a scale of 1.92. The width is then 540 x 1.92 = 1036.8, so the whole pixels are 1037 x
    /// 1843.
    /// </summary>
    [SkippableFact]
    public void CaromWindow_OnAHighDensityMonitor_OpensScaledWithTheInterfaceAtThatScale()
    {
        using VirtualDisplay display = VirtualDisplay.StartPrivate("2560x2048x24", keepState: true);
        Skip.If(display.Display is null, "No display of our own: " + display.Reason);
        string? xprop = VirtualDisplay.FindOnPath("xprop");
        Skip.If(xprop is null, "xprop is not installed (apt-get install x11-utils)");

        // What a desktop at twice the usual density tells its programs.
        var set = new System.Diagnostics.ProcessStartInfo(xprop, "-root -format RESOURCE_MANAGER 8s -set RESOURCE_MANAGER \"Xft.dpi: 192\"") { UseShellExecute = false };
        set.Environment["DISPLAY"] = display.Display;
        // xprop disconnects before carom starts. An X server resets when its last client leaves,
        // so the property survives only because the display was started with keepState.
        using (System.Diagnostics.Process process = System.Diagnostics.Process.Start(set)!)
        {
            // The wait comes first because ExitCode throws while the process is still running.
            Assert.True(process.WaitForExit(10_000) && process.ExitCode == 0, "xprop could not set the density");
        }

        string shot = Path.Combine(dir, "shot.png");
        (int code, string output) = CaromProcess.Run($"--screenshot \"{shot}\" --at-frame 30 --data-dir \"{dir}\"", display.Display, TimeSpan.FromSeconds(90));

        Assert.True(code == 0, output);
        (int width, int height, _) = PngCodec.Decode(File.ReadAllBytes(shot));

        // Twice 540 x 960 is taller than 90% of the 2048-pixel screen: 1.92 times, the shape kept.
        // The capture is the drawing area itself, not twice its size.
        Assert.Equal((1037, 1843), (width, height));
    }

    public void Dispose()
    {
        // A skipped test may never have created the folder, and Delete throws on a missing one.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private string Log() => File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "DebugerLog"), "*.log").Single());

    /// <summary>An X display number nothing on this machine serves.</summary>
    private static string UnusedDisplay()
    {
        var random = new Random();
        for (int i = 0; i < 100; i++)
        {
            // Gives 5000 to 59999, well above the 300 to 938 that VirtualDisplay tries, so a
            // server started by another test is not picked.
            int n = random.Next(5000, 60000);
            if (!File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists("/tmp/.X" + n + "-lock"))
            {
                return ":" + n;
            }
        }

        throw new InvalidOperationException("no free display number found");
    }
}
