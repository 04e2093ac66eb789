using System;
using System.Text.Json;
using System.Threading;
using Carom.Engine.Content;

namespace Carom.Engine.Platform;

/// <summary>
/// A failure the program cannot run on (a damaged configuration file, a missing table): the
/// first one reported is kept as one line of text and the loop is asked to stop, so the process
/// ends with that line and an error exit code instead of going on without a game. Errors that
/// follow from it are not reported again with their stack traces. Any thread may report.
/// </summary>
public static class FatalError
{

    /// <summary>The first failure reported in this engine run, as one line; null while none was.</summary>
    public static string? Message => Volatile.Read(ref Loop.World.Current.App.FatalMessage);

    /// <summary>True once a failure was reported in this engine run.</summary>
    public static bool HasFailed => Message is not null;

    /// <summary>
    /// Keeps <paramref name="text"/> (made one line) and writes it to the engine log as an error,
    /// unless a failure was reported already; asks the loop to stop either way.
    /// </summary>
    public static void Report(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string line = OneLine(text);
        if (Interlocked.CompareExchange(ref Loop.World.Current.App.FatalMessage, line, null) is null)
        {
            EngineLog.Error(line);
        }

        Application.Quit();
    }

    /// <summary>
    /// One line saying what is wrong with the file <paramref name="file"/>: its line and column
    /// first when the error knows them (content and JSON errors), then the problem, without the
    /// parser's own position notes.
    /// </summary>
    public static string Describe(string file, Exception error)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(error);
        Exception inner = error;
        while (inner is not ContentException and not JsonException && inner.InnerException is { } next)
        {
            inner = next;
        }

        switch (inner)
        {
            case ContentException { Line: > 0 } content:
                return OneLine(content.File + ":" + content.Line + ":" + content.Column + ": " + content.Problem);
            case JsonException { LineNumber: { } line } json:
                long column = (json.BytePositionInLine ?? 0) + 1;
                return OneLine(file + ":" + (line + 1) + ":" + column + ": " + WithoutPosition(json.Message));
            default:
                return OneLine(file + ": " + error.Message);
        }
    }

    /// <summary><paramref name="text"/> with its line breaks turned into spaces and runs of white space made one.</summary>
    public static string OneLine(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Join(' ', text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
    }

    // System.Text.Json ends its messages with " Path: $.x | LineNumber: 0 | BytePositionInLine: 3.".
    private static string WithoutPosition(string text)
    {
        int path = text.IndexOf(" Path: ", StringComparison.Ordinal);
        if (path < 0)
        {
            path = text.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        return path < 0 ? text : text[..path];
    }
}
