/*
 * Drives child processes over a data directory of the test's own: start one, wait for its output
 * to show that it is running, send a POSIX signal with the kill command, then check the exit code
 * and what reached the disk. A second process in "read" mode reads the save back, except in the
 * stuck case, which looks into settings.json itself. The signal goes out after the awaited line,
 * because one sent earlier could reach a child that does not handle it yet.
 */
using System;
using System.Diagnostics;
using System.IO;
using Carom.Acceptance.Tests.TestSupport;

namespace Carom.Acceptance.Tests.Saves;

/// <summary>A terminal closed, Ctrl+C or a shutdown: the game saves what it has and quits cleanly.</summary>
public sealed class ExitSignalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets its own directory and no
    /// save carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-signals-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Signals => new() { "TERM", "INT", "HUP" };

    [SkippableTheory]
    [MemberData(nameof(Signals))]
    public void Signal_WithAChangeNotYetDue_SavesItAndExitsCleanly(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals only");
        Skip.If(IgnoredByThisProcess(signal), "SIG" + signal + " is ignored here (started in the background by a shell), so the child inherits that");

        // The child's clock stands still: no timed write can come, only the quit's.
        using Process child = SaveWriter("signal", "4321");
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        Send(signal, child.Id);

        Assert.True(child.WaitForExit(20_000), "the game did not quit on SIG" + signal);
        Assert.Equal(0, child.ExitCode);
        using Process reader = SaveWriter("read");
        string read = reader.StandardOutput.ReadToEnd();
        reader.WaitForExit();
        Assert.Equal("4321 0 0", read.Trim());
    }

    // A shell without job control starts background jobs with SIGINT and SIGQUIT ignored, and an
    // ignored signal stays ignored in every child: the game then never sees it, as intended.
    private static bool IgnoredByThisProcess(string signal)
    {
        int number = signal switch { "HUP" => 1, "INT" => 2, _ => 15 };
        const string status = "/proc/self/status";
        // Without /proc, as on macOS, the mask cannot be read; the answer is then false and the
        // test runs.
        if (!File.Exists(status))
        {
            return false;
        }

        foreach (string line in File.ReadLines(status))
        {
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
            {
                ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
                // The mask is hexadecimal, with signal n at bit n - 1. A mask of 6 has bits 1 and
                // 2 set, which are signals 2 and 3: INT tests 1 << 1 and gives true, TERM tests 1
                // << 14 and gives false.
                return (mask & (1UL << (number - 1))) != 0;
            }
        }

        return false;
    }

    [SkippableFact]
    public void Signal_ToAGameWhoseLoopIsStuck_StillWritesTheSettingsAndEnds()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "POSIX signals only");
        using Process child = SaveWriter("stuck");
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        Send("TERM", child.Id);

        Assert.True(child.WaitForExit(30_000), "the stuck game did not end on SIGTERM");
        // 143 is 128 plus SIGTERM's number, the usual code for an end by that signal, where the
        // clean quits in the other tests give 0.
        Assert.Equal(128 + 15, child.ExitCode);
        Assert.Contains("\"stuck\"", File.ReadAllText(Path.Combine(dir, "settings.json")), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sigterm_ToTheRealGame_QuitsCleanlyWithItsProgressSaved(bool headless)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals and a virtual display on Linux only");
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(!headless && display.Display is null, display.Reason);

        string program = Path.Combine(AppContext.BaseDirectory, "carom.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        start.ArgumentList.Add(program);
        if (headless)
        {
            start.ArgumentList.Add("--headless");
        }
        else
        {
            start.Environment["DISPLAY"] = display.Display;
        }

        foreach (string arg in new[] { "--seconds", "100000", "--data-dir", dir, "--console", "AddGameMoney 777777" })
        {
            start.ArgumentList.Add(arg);
        }

        using Process game = Process.Start(start)!;
        _ = game.StandardError.ReadToEndAsync();
        string? line;
        // Skips the startup output up to the command's answer. A null line means the game closed
        // its output first, which the assertion below catches.
        while ((line = game.StandardOutput.ReadLine()) is not null && !line.StartsWith("AddGameMoney", StringComparison.Ordinal))
        {
        }

        Assert.NotNull(line);
        Send("TERM", game.Id);
        // The loop above has finished reading by now; the rest is drained in the background so
        // that a full pipe cannot block the game while it quits.
        _ = game.StandardOutput.ReadToEndAsync();

        Assert.True(game.WaitForExit(20_000), "the game did not quit on SIGTERM");
        Assert.Equal(0, game.ExitCode);
        using Process reader = SaveWriter("read");
        string[] read = reader.StandardOutput.ReadToEnd().Trim().Split(' ');
        reader.WaitForExit();
        // 777777 + 3000 = 780777. It is a lower bound because the game plays on between the
        // command and the signal and may earn more.
        Assert.True(float.Parse(read[0], System.Globalization.CultureInfo.InvariantCulture) >= 780777f, "money on disk: " + read[0]);
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Send(string signal, int pid)
    {
        using Process kill = Process.Start("kill", ["-s", signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    private Process SaveWriter(params string[] args)
    {
        Process process = SaveWriterProcess.Start(args[0], dir, args[1..]);
        _ = process.StandardError.ReadToEndAsync();
        return process;
    }
}
