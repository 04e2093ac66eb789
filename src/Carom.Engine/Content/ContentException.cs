/*
 * Pairs the position of a fault with its description, so a handler can show the ready-made message
 * or read the four parts separately.
 */
using System;

namespace Carom.Engine.Content;

/// <summary>A content file that can't be used, with the file, line and column of the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, int column, string problem)
        : base($"{file}:{line}:{column}: {problem}")
    {
        File = file;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public ContentException()
    {
        File = Problem = string.Empty;
    }

    public ContentException(string message)
        : base(message)
    {
        File = Problem = string.Empty;
    }

    public ContentException(string message, Exception innerException)
        : base(message, innerException)
    {
        File = Problem = string.Empty;
    }

    /// <summary>
    /// Empty, with Line and Column at 0, unless the four-argument constructor ran; check that
    /// before treating them as a position.
    /// </summary>
    public string File { get; }

    public int Line { get; }

    public int Column { get; }

    public string Problem { get; }
}
