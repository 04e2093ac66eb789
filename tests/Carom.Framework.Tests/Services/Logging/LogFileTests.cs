/*
 * Checks the log file: where it is made and how it is named, what a line looks like, and what
 * happens on failure or under two threads. Tests that write open a LogSandbox first and switch on
 * EnableSaveToFile. The first message then creates the directory and file, and later ones append
 * to the same file. Reading goes through the sandbox, except where the directory or the writer is
 * inspected directly.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Logging;

[Collection(GlobalStateCollection.Name)]
public sealed partial class LogFileTests
{
    /// <summary>
    /// Checks the shape alone, since a month of 99 would match too; the GenLogFileName test
    /// compares the name with the clock.
    /// </summary>
    [GeneratedRegex(@"^\d{4}_\d{2}_\d{2}T\d{2}_\d{2}_\d{2}\.log$")]
    private static partial Regex FileNamePattern();

    [Fact]
    public void LogToFile_FirstLine_OpensOneFileUnderDebugerLogOfPersistentData()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;

        Log.Msg("first");
        Log.Msg("second");

        Assert.Equal(sandbox.DataDir + "/DebugerLog/", Log.LogFileDir);
        string file = Assert.Single(Directory.GetFiles(sandbox.LogDir));
        Assert.Equal(Log.LogFileName, Path.GetFileName(file));
        Assert.Matches(FileNamePattern(), Log.LogFileName);
        Assert.Equal(["[M]first\t", "[M]second\t"], sandbox.ReadLogFileLines());
    }

    [Fact]
    public void GenLogFileName_IsSortableLocalTimeWithUnderscores()
    {
        // The clock is read on both sides of the call because a second may turn over in between;
        // either stamp is accepted.
        DateTime before = DateTime.Now;
        string name = Log.GenLogFileName();
        DateTime after = DateTime.Now;

        Assert.Matches(FileNamePattern(), name);
        string expectedBefore = before.ToString("yyyy_MM_dd'T'HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture) + ".log";
        string expectedAfter = after.ToString("yyyy_MM_dd'T'HH_mm_ss", System.Globalization.CultureInfo.InvariantCulture) + ".log";
        Assert.Contains(name, new[] { expectedBefore, expectedAfter });
    }

    [Fact]
    public void LogToFile_EnableStack_WritesCallStackAfterTheLine()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;
        Log.EnableStack = true;

        Log.Error("e");

        string[] lines = sandbox.ReadLogFileLines();
        Assert.Equal("[E]e\t", lines[0]);
        // The message takes the first line and the stack follows it. Finding this test's own name
        // there shows that the trace reaches the caller.
        Assert.Contains(lines.Skip(1), l => l.Contains(nameof(LogToFile_EnableStack_WritesCallStackAfterTheLine), StringComparison.Ordinal));
    }

    [Fact]
    public void LogToFile_DirectoryCannotBeMade_ReportsOnConsoleAndNeverThrows()
    {
        using var sandbox = new LogSandbox();
        // A plain file stands where a parent directory is needed, so creating the log directory
        // beneath it must fail.
        string blocker = Path.Combine(sandbox.DataDir, "blocker");
        File.WriteAllText(blocker, "a file where the log directory would go");
        Log.LogFileDir = Path.Combine(blocker, "DebugerLog") + "/";
        Log.EnableSaveToFile = true;

        Log.Msg("lost");

        // No writer is left behind. The message still reaches the console first, followed by a
        // single error that names the failing step.
        Assert.Null(Log.LogFileWriter);
        Assert.Equal(2, sandbox.Lines.Count);
        Assert.Equal("> lost\t", sandbox.Lines[0].Text);
        Assert.Equal(EngineLogLevel.Error, sandbox.Lines[1].Level);
        Assert.StartsWith("Debugger::CheckLogFileDir() ", sandbox.Lines[1].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void LogToFile_TwoThreadsAtOnce_OneFileAndEveryLineWhole()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;
        const int PerThread = 400;
        // Long lines make a split or an overwrite far more likely to show if writes were not serialised.
        string padding = new('x', 300);
        // Holds both threads until the other is ready, so that they also race to open the file and
        // not just to write to it.
        using var start = new Barrier(2);
        var errors = new List<Exception>();

        // An exception that escaped a thread would bring down the test process, so it is collected
        // under a lock and asserted on after the joins.
        Thread[] threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            try
            {
                start.SignalAndWait(TimeSpan.FromSeconds(10));
                for (int i = 0; i < PerThread; i++)
                {
                    Log.Msg($"t{t}", i, padding);
                }
            }
            catch (Exception e)
            {
                lock (errors)
                {
                    errors.Add(e);
                }
            }
        })).ToArray();
        foreach (Thread thread in threads)
        {
            thread.Start();
        }

        // Both threads must have ended before the errors and the file are read; the time limit
        // keeps a deadlock from hanging the run.
        foreach (Thread thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        }

        Assert.Empty(errors);
        Assert.Single(Directory.GetFiles(sandbox.LogDir));
        string[] lines = sandbox.ReadLogFileLines();
        // How the two threads interleave is not fixed, so the 800 expected lines and the lines
        // read are both sorted before comparing. A lost, doubled or torn line still shows.
        var expected = Enumerable.Range(0, 2)
            .SelectMany(t => Enumerable.Range(0, PerThread).Select(i => $"[M]t{t}\t{i}\t{padding}\t"))
            .Order(StringComparer.Ordinal);
        Assert.Equal(expected, lines.Order(StringComparer.Ordinal));
        for (int t = 0; t < 2; t++)
        {
            // Each thread's own lines keep their order.
            string own = $"[M]t{t}\t";
            Assert.Equal(
                Enumerable.Range(0, PerThread).Select(i => $"{own}{i}\t{padding}\t"),
                lines.Where(l => l.StartsWith(own, StringComparison.Ordinal)));
        }
    }
}
