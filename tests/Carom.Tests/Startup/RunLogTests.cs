/*
 * Checks the log of a run: which lines reach the file and which the console, and how old logs are
 * cleared away. Each test works in a folder of its own under the temp path, which RunLog.Start
 * receives and Dispose deletes.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Platform;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class RunLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test case, so each row of a theory also gets a fresh
    /// folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Without verbose only the error reaches the console; with it, messages go to standard output
    /// and warnings join errors on standard error.
    /// </summary>
    [Theory]
    [InlineData(false, "", "[E] boom\n")]
    [InlineData(true, "hello\n", "warned\n[E] boom\n")]
    public void Lines_GoToTheFileAlways_AndToTheConsoleAsAsked(bool verbose, string stdout, string stderr)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        TextWriter previousOut = Console.Out;
        TextWriter previousError = Console.Error;
        Console.SetOut(output);
        Console.SetError(error);
        string? file;
        try
        {
            using RunLog log = RunLog.Start(verbose, dir);
            // Kept outside the using scope, because the file is read only after the log has been
            // disposed.
            file = log.FilePath;
            EngineLog.Message("hello");
            EngineLog.Warning("warned");
            EngineLog.Error("[E] boom");
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }

        Assert.Equal(stdout, output.ToString().Replace("\r", string.Empty, StringComparison.Ordinal));
        Assert.Equal(stderr, error.ToString().Replace("\r", string.Empty, StringComparison.Ordinal));
        string[] lines = File.ReadAllLines(file!);
        Assert.Equal(3, lines.Length);
        // Only the end is compared, as the text before the tag is not fixed here. The tag is added
        // by the file alone: "[E] boom" becomes "[E][E] boom" there but is unchanged on the
        // console.
        Assert.EndsWith("[M]hello", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[W]warned", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[E][E] boom", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Start_WithManyOldRunLogs_KeepsTheNewestAndItsOwn()
    {
        Directory.CreateDirectory(dir);
        DateTime start = DateTime.UtcNow.AddDays(-1);
        for (int i = 0; i < RunLog.KeptFiles + 5; i++)
        {
            string old = Path.Combine(dir, "old" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".log");
            File.WriteAllText(old, "x");
            // Write times one minute apart, all from a day ago, give a clear order of age with
            // old00 the oldest.
            File.SetLastWriteTimeUtc(old, start.AddMinutes(i));
        }

        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a log");

        using (RunLog.Start(false, dir))
        {
        }

        string[] left = [.. Directory.GetFiles(dir, "*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal)!];
        // The limit counts the new log too, so KeptFiles - 1 old ones remain. Of KeptFiles + 5
        // that removes six, old00 to old05, and old06 is the oldest survivor.
        Assert.Equal(RunLog.KeptFiles, left.Length);
        Assert.DoesNotContain("old05.log", left);
        Assert.Contains("old06.log", left);
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
    }
}
