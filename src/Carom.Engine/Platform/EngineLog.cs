using System;
using System.IO;

namespace Carom.Engine.Platform;

/// <summary>
/// The engine's console log. Messages go to standard output, warnings and errors to standard
/// error, one whole line per call; any thread may write. Listeners of <see cref="LineWritten"/>
/// see every line, whether or not the console is on.
/// </summary>
public static class EngineLog
{
    // The log is the process's, with its console switch and listeners: any thread writes, before,
    // during and between runtimes.
    private static readonly object WriteLock = new();

    /// <summary>Whether lines reach the process's console. Tests switch it off to keep output quiet.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// Raised after each line, on the thread that wrote it, with the level, the text and the
    /// optional context object (usually a scene object).
    /// </summary>
    public static event Action<EngineLogLevel, string, object?>? LineWritten;

    public static void Message(string text, object? context = null) => Write(EngineLogLevel.Message, text, context);

    public static void Warning(string text, object? context = null) => Write(EngineLogLevel.Warning, text, context);

    public static void Error(string text, object? context = null) => Write(EngineLogLevel.Error, text, context);

    public static void Write(EngineLogLevel level, string text, object? context = null)
    {
        if (ConsoleEnabled)
        {
            TextWriter writer = level == EngineLogLevel.Message ? Console.Out : Console.Error;
            string line = context is null ? text : text + " (" + context + ")";
            // One lock for both streams keeps lines from different threads whole and in order.
            lock (WriteLock)
            {
                writer.WriteLine(line);
            }
        }

        LineWritten?.Invoke(level, text, context);
    }
}
