using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Content;

namespace Carom.Acceptance.Tests.Startup;

/// <summary>
/// The player's executable, compiled ahead of time (`dotnet publish -c Release src/Carom`), plays
/// as the program on the shared runtime does: the same seeded minute writes the same save, a save
/// written by either build reads in the other, a kill mid-play leaves a save that reads whole, and
/// a still scene draws the same pixels.
/// These run when CAROM_NATIVE_EXE names that executable (the CI script publishes it and sets it).
/// </summary>
public sealed class NativeExecutableTests : IDisposable
{
    private const string Variable = "CAROM_NATIVE_EXE";
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-native-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    [SkippableFact]
    public void SeededMinute_BothBuilds_EndInTheSameStateAndSave()
    {
        string native = Native();
        const string Play = "--headless --seconds 60 --seed 7 --play-mode Offline --console \"AddBalls 20 3\" --state-hash";
        string shared = Folder("shared");
        string compiled = Folder("native");

        string sharedHash = StateHash(Succeeds(CaromProcess.Run(null, $"{Play} --data-dir \"{shared}\"", null, Limit)));
        string nativeHash = StateHash(Succeeds(CaromProcess.Run(native, $"{Play} --data-dir \"{compiled}\"", null, Limit)));

        // Every ball's place and heading to the bit, every block's hit points, the money.
        Assert.Equal(sharedHash, nativeHash);
        Assert.Matches("^[0-9A-F]{64}$", nativeHash);

        // Entry by entry, in the order they were first written (the items' declaration order),
        // the stored bytes agree; only the wall-clock stamp of the quit differs.
        List<(string Key, string Value)> expected = Entries(shared);
        Assert.Equal(expected, Entries(compiled));
        Assert.Contains(expected, e => e.Key == "_GLOBAL_.LevelBall");
        string state = State(compiled);
        Assert.Equal(State(shared), state);
        Assert.DoesNotContain("money=3000;", state);
    }

    [SkippableFact]
    public void SaveOfOneBuild_ReadByTheOther_KeepsLevelMoneyAndBalls()
    {
        string native = Native();
        string dir = Folder("both");
        Succeeds(CaromProcess.Run(null, $"--headless --seconds 3 --play-mode Offline --data-dir \"{dir}\" --console \"StepToLevel 11\" --console \"AddGameMoney 123456\" --console \"AddBalls 4 5\"", null, Limit));
        string written = State(dir);
        Assert.StartsWith("level=11;", written);

        // The native build goes on from that save: one ball more, a coin more (and what its hits earn).
        string output = Succeeds(CaromProcess.Run(native, $"--headless --seconds 3 --play-mode Offline --data-dir \"{dir}\" --console \"AddGameMoney 1\" --console \"AddBalls 1 2\"", null, Limit));
        string[] balls = Field(written, "balls").Split(',');
        Assert.Contains($"1 ball(s) of level 2, {balls.Length + 1} in all", output);
        string extended = State(dir);
        Assert.Equal(Field(written, "level"), Field(extended, "level"));
        Assert.Equal(Field(written, "hp"), Field(extended, "hp"));
        Assert.Equal(Field(written, "balls") + ",2", Field(extended, "balls"));
        Assert.InRange(long.Parse(Field(extended, "money"), CultureInfo.InvariantCulture), long.Parse(Field(written, "money"), CultureInfo.InvariantCulture) + 1, long.MaxValue);

        // And back: the shared-runtime build reads what the native one wrote.
        output = Succeeds(CaromProcess.Run(null, $"--headless --seconds 3 --play-mode Offline --data-dir \"{dir}\" --console \"AddBalls 1 3\"", null, Limit));
        Assert.Contains($"1 ball(s) of level 3, {balls.Length + 2} in all", output);
        string back = State(dir);
        Assert.Equal(Field(extended, "balls") + ",3", Field(back, "balls"));
        Assert.Equal("11", Field(back, "level"));
    }

    [SkippableFact]
    public void NativeBuild_KilledAtRandomMoments_LeavesASaveThatReadsWholeAndNeverGoesBack()
    {
        string native = Native();
        string dir = Folder("kills");
        var random = new Random(20261225);
        long lastMoney = 0;
        int lastLevel = 1;
        for (int round = 0; round < 5; round++)
        {
            var start = new ProcessStartInfo(native, $"--headless --seconds 3600 --seed {round} --play-mode Offline --data-dir \"{dir}\" --console \"AddBalls 20 4\"")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using (Process child = Process.Start(start)!)
            {
                Thread.Sleep(random.Next(300, 1500));
                if (child.HasExited)
                {
                    Assert.Fail($"round {round}: the game ended before the kill: {child.StandardError.ReadToEnd()}");
                }

                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            string state = State(dir);
            long money = long.Parse(Field(state, "money"), CultureInfo.InvariantCulture);
            int level = int.Parse(Field(state, "level"), CultureInfo.InvariantCulture);
            Assert.True(money >= lastMoney && level >= lastLevel, $"round {round}: went back from level {lastLevel} with {lastMoney} to {state}");
            lastMoney = money;
            lastLevel = level;
        }

        Assert.True(lastMoney > 3000, "the kills came before anything was saved");
    }

    [SkippableFact]
    public void NativeBuild_TerminatedMidPlay_SavesAndExitsCleanly()
    {
        string native = Native();
        Skip.IfNot(OperatingSystem.IsLinux(), "POSIX signals on Linux only");
        string dir = Folder("terminated");
        var start = new ProcessStartInfo(native, $"--headless --seconds 100000 --play-mode Offline --data-dir \"{dir}\" --console \"AddGameMoney 777\"")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using Process child = Process.Start(start)!;

        // The command's answer comes once the game is playing.
        string? line = child.StandardOutput.ReadLine();
        Assert.StartsWith("AddGameMoney 777: money ", line);
        using (Process kill = Process.Start("kill", ["-TERM", child.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(child.WaitForExit(20_000), "the game did not quit on SIGTERM");
        Assert.Equal(0, child.ExitCode);
        long answered = long.Parse(line!["AddGameMoney 777: money ".Length..], CultureInfo.InvariantCulture);
        Assert.InRange(long.Parse(Field(State(dir), "money"), CultureInfo.InvariantCulture), answered, long.MaxValue);
    }

    [SkippableFact]
    public void WidgetGallery_BothBuilds_DrawTheSamePixels()
    {
        string native = Native();
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, "No display for the window test: " + display.Reason);

        // Every kind of widget, its texts in the fonts built from the gathered characters; the
        // scene does not move by itself, so the same frame is the same picture.
        var shots = new List<(int Width, int Height, byte[] Rgba)>();
        foreach (string? executable in new[] { null, native })
        {
            string dir = Folder(executable is null ? "gallery-shared" : "gallery-native");
            string shot = Path.Combine(dir, "shot.png");
            Succeeds(CaromProcess.Run(executable, $"--scene Assets/Scenes/UiGallery.scene --screenshot \"{shot}\" --at-frame 30 --data-dir \"{dir}\"", display.Display, Limit));
            shots.Add(PngCodec.Decode(File.ReadAllBytes(shot)));
        }

        Assert.Equal((shots[0].Width, shots[0].Height), (shots[1].Width, shots[1].Height));
        int differing = 0;
        for (int i = 0; i < shots[0].Rgba.Length; i++)
        {
            differing += shots[0].Rgba[i] != shots[1].Rgba[i] ? 1 : 0;
        }

        Assert.True(differing == 0, $"{differing} bytes of the two pictures differ");
        Assert.Contains(shots[0].Rgba, b => b != shots[0].Rgba[0]);
    }

    private static string Native()
    {
        string? path = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrEmpty(path), Variable + " does not name the published executable (.ci/run publishes it and sets it)");
        Assert.True(File.Exists(path), Variable + " names " + path + ", which does not exist");
        return path!;
    }

    private static string Succeeds((int ExitCode, string Output) run)
    {
        Assert.True(run.ExitCode == 0, run.Output);
        return run.Output;
    }

    private static string StateHash(string output) =>
        output.Split('\n').Select(l => l.Trim()).Last(l => l.StartsWith("carom: state hash ", StringComparison.Ordinal))["carom: state hash ".Length..];

    private static string Field(string state, string name) =>
        state.Split(';').First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    // Every stored entry but the quit's wall-clock stamp, in the file's order.
    private static List<(string Key, string Value)> Entries(string dir)
    {
        using JsonDocument file = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "settings.json")));
        return file.RootElement.GetProperty("entries").EnumerateObject()
            .Where(e => e.Name != "_GLOBAL_.ClosedAt")
            .Select(e => (e.Name, e.Value.GetRawText()))
            .ToList();
    }

    // The saved player data as the shared-runtime build reads it, after checking it read cleanly.
    private static string State(string dir)
    {
        using Process reader = SaveWriterProcess.Start("state", dir);
        var errorText = reader.StandardError.ReadToEndAsync();
        string[] lines = reader.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(reader.WaitForExit(60_000), "the save reader did not finish");
        Assert.True(reader.ExitCode == 0, errorText.Result);
        Assert.Equal("errors=0", lines.Last(l => l.StartsWith("errors=", StringComparison.Ordinal)));
        return lines.Last(l => l.StartsWith("level=", StringComparison.Ordinal));
    }

    private string Folder(string name)
    {
        string dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
