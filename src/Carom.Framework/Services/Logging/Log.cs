using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Text;
using Carom.Engine.Platform;

namespace Carom.Framework.Services.Logging;

/// <summary>
/// The framework's logging facade. A call passes pieces; they become one line (time of day, then
/// "Tag::Method()--->" when both are known, then every piece followed by a tab) that goes to the
/// engine's console log and, when <see cref="EnableSaveToFile"/> is on, to this run's log file
/// with a level marker. The switches and the file belong to the engine runtime: a new runtime
/// starts with the defaults and no file open, and a runtime's file is closed as it shuts down.
/// Safe from any thread: the file is opened once and lines are never split. Logging never throws
/// for file problems.
/// </summary>
public static class Log
{
    /// <summary>Messages and warnings are written at all; errors always are.</summary>
    public static bool EnableLog
    {
        get => Switches.Current.EnableLog;
        set => Switches.Current.EnableLog = value;
    }

    /// <summary>Lines are also appended to the log file.</summary>
    public static bool EnableSaveToFile
    {
        get => Switches.Current.EnableSaveToFile;
        set => Switches.Current.EnableSaveToFile = value;
    }

    /// <summary>Lines start with the local time of day.</summary>
    public static bool EnableTime
    {
        get => Switches.Current.EnableTime;
        set => Switches.Current.EnableTime = value;
    }

    /// <summary>File lines are followed by the call stack, and <see cref="LogExtension"/> looks up the calling method.</summary>
    public static bool EnableStack
    {
        get => Switches.Current.EnableStack;
        set => Switches.Current.EnableStack = value;
    }

    /// <summary>Directory of the log file; empty means "DebugerLog" under the persistent data directory.</summary>
    public static string LogFileDir
    {
        get => Switches.Current.LogFileDir;
        set => Switches.Current.LogFileDir = value;
    }

    /// <summary>The log file's name, chosen when the file is first opened.</summary>
    public static string LogFileName
    {
        get => Switches.Current.LogFileName;
        set => Switches.Current.LogFileName = value;
    }

    /// <summary>Prefix of every console line.</summary>
    public static string Prefix
    {
        get => Switches.Current.Prefix;
        set => Switches.Current.Prefix = value;
    }

    /// <summary>Write to the engine's console log (true) or to the process's standard output (false).</summary>
    public static bool UseEngineLog
    {
        get => Switches.Current.UseEngineLog;
        set => Switches.Current.UseEngineLog = value;
    }

    /// <summary>The open log file, or null before the first line reached it; closed when the engine runtime shuts down.</summary>
    public static TextWriter? LogFileWriter => Switches.Current.Writer;

    // The full forms take their pieces as an array, not as a parameter list: with a parameter
    // list, a call such as Error("text", name, tag) would bind its first three strings to
    // context, tag and method instead of logging three pieces.

    /// <summary>Logs the pieces as a message, with no context, tag or method.</summary>
    public static void Msg(params object?[] pieces) => Msg(null, null, null, pieces);

    /// <summary>Logs the pieces as a warning, with no context, tag or method.</summary>
    public static void Warning(params object?[] pieces) => Warning(null, null, null, pieces);

    /// <summary>Logs the pieces as an error, whatever <see cref="EnableLog"/> says.</summary>
    public static void Error(params object?[] pieces) => Error(null, null, null, pieces);

    public static void Msg(object? context, string? tag, string? methodName, object?[]? pieces)
    {
        if (!EnableLog)
        {
            return;
        }

        string text = GetLogText(tag, methodName, pieces);
        WriteConsole(EngineLogLevel.Message, Prefix + text, context);
        LogToFile("[M]" + text, false);
    }

    public static void Warning(object? context, string? tag, string? methodName, object?[]? pieces)
    {
        if (!EnableLog)
        {
            return;
        }

        string text = GetLogText(tag, methodName, pieces);
        WriteConsole(EngineLogLevel.Warning, Prefix + text, context);
        LogToFile("[W]" + text, false);
    }

    public static void Error(object? context, string? tag, string? methodName, object?[]? pieces)
    {
        string text = GetLogText(tag, methodName, pieces);
        WriteConsole(EngineLogLevel.Error, Prefix + text, context);
        LogToFile("[E]" + text, false);
    }

    /// <summary><see cref="Msg(object[])"/> with the single piece <paramref name="msg"/> and the context <paramref name="go"/>.</summary>
    public static void MsgWithGo(object? msg, object? go) => Msg(go, null, null, [msg]);

    /// <summary>When <paramref name="condition"/> is false, appends "[A]" and the message to the log file only.</summary>
    public static void Assert(bool condition, string? message, object? context = null)
    {
        _ = context;
        if (!condition)
        {
            LogToFile("[A]" + message, false);
        }
    }

    /// <summary>Joins a line: the time, "tag::method()--->" when both are given, then each piece and a tab.</summary>
    public static string GetLogText(string? tag, string? methodName, params object?[]? pieces)
    {
        var builder = new StringBuilder();
        if (EnableTime)
        {
#pragma warning disable RS0030 // A log line's stamp is for a person reading the log: local wall-clock time, not game time.
            builder.Append(DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(' ');
#pragma warning restore RS0030
        }

        if (!string.IsNullOrEmpty(tag) && !string.IsNullOrEmpty(methodName))
        {
            builder.Append(tag).Append("::").Append(methodName).Append("()--->");
        }

        if (pieces is not null)
        {
            foreach (object? piece in pieces)
            {
                builder.Append(piece).Append('\t');
            }
        }

        return builder.ToString();
    }

    /// <summary>Appends one whole line to the log file, opening it on first use; never throws.</summary>
    public static void LogToFile(string message, bool enableStack)
    {
        if (!EnableSaveToFile)
        {
            return;
        }

        // One lock for opening and writing: concurrent first lines open the file once, and a
        // line and its stack are written together.
        Switches switches = Switches.Current;
        lock (switches)
        {
            if (switches.Writer is null && !OpenFile(switches))
            {
                return;
            }

            try
            {
                if ((enableStack || switches.EnableStack) && switches.UseEngineLog)
                {
                    switches.Writer!.WriteLine(message + Environment.NewLine + new StackTrace(1, true));
                }
                else
                {
                    switches.Writer!.WriteLine(message);
                }
            }
            catch (IOException)
            {
                // A failed write loses the line, never the caller's work.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Returns the log directory, creating it; empty text when it cannot be had.</summary>
    public static string CheckLogFileDir()
    {
        try
        {
            if (string.IsNullOrEmpty(LogFileDir))
            {
                string baseDir = UseEngineLog ? Application.PersistentDataPath : AppContext.BaseDirectory;
                LogFileDir = baseDir.TrimEnd('/', '\\') + "/DebugerLog/";
            }

            Directory.CreateDirectory(LogFileDir);
            return LogFileDir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteConsole(EngineLogLevel.Error, "Debugger::CheckLogFileDir() " + e.Message + e.StackTrace, null);
            return string.Empty;
        }
    }

    /// <summary>The local date and time as "2026_12_17T16_31_29.log".</summary>
    public static string GenLogFileName()
    {
#pragma warning disable RS0030 // The log file is named after the local date and time it was started, for a person to find it.
        string stamp = DateTime.Now.ToString("s", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        return stamp.Replace("-", "_", StringComparison.Ordinal).Replace(":", "_", StringComparison.Ordinal).Replace(" ", string.Empty, StringComparison.Ordinal) + ".log";
    }

    /// <summary>Closes the log file; the next line that reaches the file opens a new one.</summary>
    public static void CloseFile() => Switches.Current.Dispose();

    private static bool OpenFile(Switches switches)
    {
        switches.LogFileName = GenLogFileName();
        switches.LogFileDir = CheckLogFileDir();
        if (string.IsNullOrEmpty(switches.LogFileDir))
        {
            return false;
        }

        try
        {
            var stream = new FileStream(Path.Combine(switches.LogFileDir, switches.LogFileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            switches.Writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            switches.Writer = null;
            WriteConsole(EngineLogLevel.Error, "Debugger::LogToFile() " + e.Message + e.StackTrace, null);
            return false;
        }
    }

    private static void WriteConsole(EngineLogLevel level, string line, object? context)
    {
        if (UseEngineLog)
        {
            EngineLog.Write(level, line, context);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }

    // The switches and the open file of one engine runtime; its file is closed with it. The
    // object itself is the lock for opening and writing the file.
    private sealed class Switches : IDisposable
    {
        public bool EnableLog = true;
        public bool EnableSaveToFile;
        public bool EnableTime = true;
        public bool EnableStack = true;
        public string LogFileDir = string.Empty;
        public string LogFileName = string.Empty;
        public string Prefix = "> ";
        public bool UseEngineLog = true;
        public TextWriter? Writer;

        public static Switches Current => Carom.Engine.Loop.EngineRuntime.Services.Get<Switches>();

        public void Dispose()
        {
            lock (this)
            {
                Writer?.Dispose();
                Writer = null;
            }
        }
    }
}
