/*
 * Exercises the static Log class from building a line to where the line ends up. Each test opens a
 * LogSandbox first, then sets the static switches it needs (EnableTime, EnableSaveToFile,
 * EnableLog, UseEngineLog) and logs. The results are read back from the sandbox's captured engine
 * lines, from its log file or from redirected standard output. Since the switches are shared
 * static state, the sandbox has to exist before a test changes them.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Logging;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the switches of Log and Console.Out are process-wide.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LogTests
{
    /// <summary>
    /// The "Tag::Run()---&gt;" prefix appears only when tag and method are both non-empty;
    /// otherwise both are dropped. Each piece is followed by a tab, even the last, and a null piece
    /// leaves just its tab, so "a", null, "b" gives "a\t\tb\t".
    /// </summary>
    public static TheoryData<string?, string?, object?[], string> LineCases => new()
    {
        { "Tag", "Run", ["a", 7], "Tag::Run()--->a\t7\t" },
        { "Tag", null, ["a"], "a\t" },
        { "Tag", "", ["a"], "a\t" },
        { null, "Run", ["a"], "a\t" },
        { null, null, ["没有找到:", 7, " -"], "没有找到:\t7\t -\t" },
        { null, null, ["a", null, "b"], "a\t\tb\t" },
        { null, null, [null], "\t" },
        { "Tag", "Run", [], "Tag::Run()--->" },
    };

    [Theory]
    [MemberData(nameof(LineCases))]
    public void GetLogText_WithoutTime_JoinsTagMethodAndTabbedPieces(string? tag, string? method, object?[] pieces, string expected)
    {
        using var sandbox = new LogSandbox();

        Assert.Equal(expected, Log.GetLogText(tag, method, pieces));
    }

    [Fact]
    public void GetLogText_WithTime_StartsWithTwentyFourHourTimeOfDayAndSpace()
    {
        using var sandbox = new LogSandbox();
        Log.EnableTime = true;

        DateTime before = DateTime.Now;
        string text = Log.GetLogText("Tag", "Run", ["x"]);
        DateTime after = DateTime.Now;

        // "HH:mm:ss.fff" takes 2+1+2+1+2+1+3 = 12 characters, so index 12 is the separating space
        // and the ordinary line begins at 13.
        Assert.Equal(' ', text[12]);
        Assert.Equal("Tag::Run()--->x\t", text[13..]);
        // Parsing a time without a date fills in the current day, so only TimeOfDay is compared
        // below.
        DateTime stamp = DateTime.ParseExact(text[..12], "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        // Both the stamp and the bounds are read as times of day, so a run across midnight is
        // the only way this can miss; the bounds are truncated to the stamp's millisecond.
        TimeSpan low = before.TimeOfDay - TimeSpan.FromTicks(before.TimeOfDay.Ticks % TimeSpan.TicksPerMillisecond);
        Assert.InRange(stamp.TimeOfDay, low, after.TimeOfDay);
    }

    [Theory]
    [InlineData(EngineLogLevel.Message)]
    [InlineData(EngineLogLevel.Warning)]
    [InlineData(EngineLogLevel.Error)]
    public void Level_FileOn_ConsoleHasPrefixAndFileHasMarkerOnly(EngineLogLevel level)
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;
        var context = new object();

        switch (level)
        {
            case EngineLogLevel.Message:
                Log.Msg(context, "Tag", "Run", ["x", 1]);
                break;
            case EngineLogLevel.Warning:
                Log.Warning(context, "Tag", "Run", ["x", 1]);
                break;
            default:
                Log.Error(context, "Tag", "Run", ["x", 1]);
                break;
        }

        var line = Assert.Single(sandbox.Lines);
        Assert.Equal(level, line.Level);
        // The console text starts with "> " and no level marker, since the level travels
        // separately; the file line has the marker in place of "> ".
        Assert.Equal("> Tag::Run()--->x\t1\t", line.Text);
        Assert.Same(context, line.Context);
        string marker = level switch
        {
            EngineLogLevel.Message => "[M]",
            EngineLogLevel.Warning => "[W]",
            _ => "[E]",
        };
        Assert.Equal([marker + "Tag::Run()--->x\t1\t"], sandbox.ReadLogFileLines());
    }

    [Fact]
    public void ShortForms_ThreeTextPieces_AreAllPiecesNotContextTagAndMethod()
    {
        using var sandbox = new LogSandbox();

        // Three strings could also be taken as context, tag and method. The expected "a\tb\tc\t"
        // without a "::" prefix pins the overload that treats them as plain pieces.
        Log.Msg("a", "b", "c");
        Log.Warning("a", "b", "c");
        Log.Error("执行方法出错", "Owner", "Tag", new InvalidOperationException("boom"));

        // An exception that was never thrown has no stack trace, so a second instance with the
        // same message gives the same text as the logged one.
        Assert.Equal(
            ["> a\tb\tc\t", "> a\tb\tc\t", "> 执行方法出错\tOwner\tTag\t" + new InvalidOperationException("boom") + "\t"],
            sandbox.Lines.Select(l => l.Text));
        Assert.All(sandbox.Lines, l => Assert.Null(l.Context));
    }

    [Fact]
    public void EnableLogOff_MessagesAndWarningsSilent_ErrorsStillWritten()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;
        // File saving stays on, so the check on the file also proves that the silenced calls left
        // nothing there.
        Log.EnableLog = false;

        Log.Msg("m");
        Log.Warning("w");
        Log.MsgWithGo("g", new object());
        Log.Error("e");

        var line = Assert.Single(sandbox.Lines);
        Assert.Equal((EngineLogLevel.Error, "> e\t"), (line.Level, line.Text));
        Assert.Equal(["[E]e\t"], sandbox.ReadLogFileLines());
    }

    [Fact]
    public void Assert_FalseWithFileOff_WritesNothingAnywhere()
    {
        using var sandbox = new LogSandbox();

        Log.Assert(false, "broken");

        // With file saving off a failed assertion has nowhere to go: it is not sent to the engine
        // log, and neither the directory nor the writer gets created.
        Assert.Empty(sandbox.Lines);
        Assert.False(Directory.Exists(sandbox.LogDir));
        Assert.Null(Log.LogFileWriter);
    }

    [Fact]
    public void Assert_FileOn_WritesOnlyFailedConditionsToFileOnly()
    {
        using var sandbox = new LogSandbox();
        Log.EnableSaveToFile = true;

        Log.Assert(true, "fine");
        Log.Assert(false, "broken");

        Assert.Empty(sandbox.Lines);
        // The assertion message is written as it is, so no tab follows it, unlike the pieces of
        // the other calls.
        Assert.Equal(["[A]broken"], sandbox.ReadLogFileLines());
    }

    [Fact]
    public void MsgWithGo_PassesSinglePieceAndContext()
    {
        using var sandbox = new LogSandbox();
        var go = new object();

        Log.MsgWithGo("hello", go);

        var line = Assert.Single(sandbox.Lines);
        Assert.Equal((EngineLogLevel.Message, "> hello\t"), (line.Level, line.Text));
        Assert.Same(go, line.Context);
    }

    [Fact]
    public void UseEngineLogOff_LinesGoToStandardOutputNotTheEngineLog()
    {
        using var sandbox = new LogSandbox();
        Log.UseEngineLog = false;
        TextWriter original = Console.Out;
        using var output = new StringWriter();
        Console.SetOut(output);
        try
        {
            Log.Warning("w");
            Log.Error("e");
        }
        finally
        {
            // Restored before the checks run, so a failing call or check cannot leave later tests
            // writing into a disposed writer.
            Console.SetOut(original);
        }

        Assert.Empty(sandbox.Lines);
        Assert.Equal(["> w\t", "> e\t"], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
