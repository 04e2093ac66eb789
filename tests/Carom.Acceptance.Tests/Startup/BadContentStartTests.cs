/*
 * Copies the program under test into a temporary folder, damages or deletes one content file
 * there, runs the copy with dotnet, and judges it by exit code, running time and standard error.
 * CopyOfTheProgram must come before Run, because it creates the folder that Run uses as working
 * directory. The theory covers headless starts for the rows; a second test does the same in a
 * window on a virtual display. Both hand the error text to AssertOneLine.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;

namespace Carom.Acceptance.Tests.Startup;

/// <summary>
/// A damaged or missing configuration file, in a copy of the installed program: the process ends
/// by itself with exit code 1 and one line naming the file (and the line, for a damaged text),
/// never a stack trace, never a window left without a game.
/// </summary>
public sealed class BadContentStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-badcontent-" + Guid.NewGuid().ToString("N"));

    /// <summary>The file under the content folder, what it is made to hold (null: removed), and the line expected to be named.</summary>
    public static TheoryData<string, string?, string> Rows => new()
    {
        { "Resources/Config/FrameworkRuntimeConfig.asset", "{ broken", "Resources/Config/FrameworkRuntimeConfig.asset:1:3: " },
        { "Resources/Config/FrameworkRuntimeConfig.asset", null, "\"Config/FrameworkRuntimeConfig\" is missing" },
        { "Resources/Config/PatchSettings.asset", "{ \"type\": \"PatchSettings\", \"fields\": { \"PlayMode\": 5 ", "Resources/Config/PatchSettings.asset:1:54: " },
        { "Resources/Config/AdsSettings.asset", "{ \"type\": \"AdsSettings\", \"fields\": { \"FillRate\": \"x\" } }", "Resources/Config/AdsSettings.asset:1:50: " },
        { "Resources/Config/PreferencesSettings.json", "{ \"Key\": 3 }", "Resources/Config/PreferencesSettings.json:1:11: " },
        { "Resources/Config/PreferencesSettings.json", "{ \"Key\": \"short\", \"IV\": \"short\" }", "The preferences key must be 16, 24 or 32 bytes" },
        { "Assets/Res/Config/ModelData.json", "{\n  \"0\": {\n garbage\n", "Assets/Res/Config/ModelData.json:3:2: " },
        { "Assets/Res/Config/ModelData.json", null, "Assets/Res/Config/ModelData.json: " },
    };

    /// <summary>
    /// Positions in the rows are line and column, counted from 1: in "{ broken" the b is at 1:3,
    /// and in the ModelData text the g of "garbage", after two line breaks and a space, is at 3:2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Start_WithADamagedConfigurationFile_EndsWithOneLineNamingIt(string file, string? text, string expected)
    {
        string program = CopyOfTheProgram(file, text);

        (int code, string errors, TimeSpan took) = Run(program, "--headless --seconds 30", null);

        Assert.Equal(1, code);
        // The game was told to run for 30 seconds, so an end within 20 shows that it stopped
        // because of the file and not because its time was up. The window test sets 40 against 60
        // in the same way.
        Assert.True(took < TimeSpan.FromSeconds(20), $"it ran on for {took.TotalSeconds:0.0} s");
        AssertOneLine(errors, expected);
    }

    [SkippableFact]
    public void Start_InTheWindowWithADamagedConfigurationFile_ClosesItselfWithOneLine()
    {
        using VirtualDisplay display = VirtualDisplay.Acquire();
        Skip.If(display.Display is null, display.Reason);
        // Well-formed text with a number as the value of GameDllName, so this covers a wrong value
        // rather than broken syntax.
        string program = CopyOfTheProgram("Resources/Config/FrameworkRuntimeConfig.asset", "{ \"type\": \"FrameworkRuntimeConfig\", \"fields\": { \"GameDllName\": 7 } }");

        (int code, string errors, TimeSpan took) = Run(program, "--seconds 60", display.Display);

        Assert.Equal(1, code);
        Assert.True(took < TimeSpan.FromSeconds(40), $"the window stayed {took.TotalSeconds:0.0} s");
        AssertOneLine(errors, "Resources/Config/FrameworkRuntimeConfig.asset:1:");
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Of standard error, the one line that is not the game's time-stamped log ("> 12:00:00.000 ...",
    /// such as the table loader's own "加载 ... 出错") names the problem; no line of a stack trace.
    /// The sound library's notes about a machine without a sound card are no part of it.
    /// </summary>
    private static void AssertOneLine(string errors, string expected)
    {
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib ", StringComparison.Ordinal) && !l.StartsWith("No audio device could be opened", StringComparison.Ordinal))
            .ToArray();
        // The lines were trimmed above, so an indented stack frame also starts with "at ".
        Assert.DoesNotContain(lines, l => l.StartsWith("at ", StringComparison.Ordinal));
        // Fails on no match as well as on two or more, and returns the one match for the check of
        // its text.
        string line = Assert.Single(lines, l => !l.StartsWith("> ", StringComparison.Ordinal));
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Leaves room for one time-stamped log line beside the line that names the problem.
        Assert.True(lines.Length <= 2, "standard error: " + errors);
    }

    private string CopyOfTheProgram(string file, string? text)
    {
        string copy = Path.Combine(root, "program");
        Copy(AppContext.BaseDirectory, copy);
        string target = Path.Combine(copy, "content", file);
        // Without this check a row whose path no longer exists would write a new file that the
        // game may not read, or delete nothing, and so test no damage.
        Assert.True(File.Exists(target), "the installed program has " + file);
        if (text is null)
        {
            File.Delete(target);
        }
        else
        {
            File.WriteAllText(target, text);
        }

        return Path.Combine(copy, "carom.dll");
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
        {
            // File.Copy throws when the target exists, so a test can make just one copy under its
            // root.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        // Folders whose names start with "carom-" are left out at every depth, since the method
        // calls itself for each subfolder.
        foreach (string dir in Directory.EnumerateDirectories(from).Where(d => !Path.GetFileName(d).StartsWith("carom-", StringComparison.Ordinal)))
        {
            Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    private (int Code, string Errors, TimeSpan Took) Run(string program, string arguments, string? display)
    {
        // The paths are quoted because the arguments travel as one string, and a temporary path
        // may hold spaces.
        var start = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments} --data-dir \"{Path.Combine(root, "data")}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        // A child inherits the test's environment; removing these two keeps values set on the
        // machine from reaching the game.
        start.Environment.Remove("CAROM_PREFS_KEY");
        start.Environment.Remove("CAROM_PREFS_IV");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start)!;
        // Both streams are read at the same time as the wait, since a child blocked on a full pipe
        // would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Longer than the limits the tests assert, so a slow end still fails there with its time,
        // while a hang is killed here and reported as a timeout.
        if (!process.WaitForExit(90_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("carom " + arguments + " was still running after 90 s");
        }

        _ = output.Result;
        return (process.ExitCode, error.Result, clock.Elapsed);
    }
}
