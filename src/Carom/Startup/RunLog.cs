using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;

namespace Carom.Startup;

/// <summary>
/// Where a run's log lines go. Every line the engine log sees is written to this run's file in
/// "DebugerLog" under the data folder ("[M]", "[W]" or "[E]", then the line). The console gets
/// what the user asked for: with verbose output every line as before (messages on standard
/// output, warnings and errors on standard error); otherwise errors only, on standard error, so
/// that standard output carries nothing but requested results. Older run files beyond
/// <see cref="KeptFiles"/> are removed. Any thread may log.
/// </summary>
public sealed class RunLog : IDisposable
{
    /// <summary>How many run log files the folder keeps, this run's included.</summary>
    public const int KeptFiles = 20;

    private readonly object gate = new();
    private readonly bool verbose;
    private readonly bool consoleBefore;
    private StreamWriter? file;

    private RunLog(bool verbose, string? path)
    {
        this.verbose = verbose;
        consoleBefore = EngineLog.ConsoleEnabled;
        FilePath = path;
        if (path is not null)
        {
            try
            {
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("carom: the log file " + path + " cannot be written: " + e.Message);
                FilePath = null;
            }
        }

        EngineLog.ConsoleEnabled = verbose;
        EngineLog.LineWritten += OnLine;
    }

    /// <summary>This run's log file, or null when it could not be opened.</summary>
    public string? FilePath { get; }

    /// <summary>Starts logging into a new file in <paramref name="directory"/> (null: no file).</summary>
    public static RunLog Start(bool verbose, string? directory)
    {
        string? path = null;
        if (directory is not null)
        {
            try
            {
                Directory.CreateDirectory(directory);
                Prune(directory, KeptFiles - 1);
                path = Path.Combine(directory, Log.GenLogFileName());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("carom: the log folder " + directory + " cannot be used: " + e.Message);
            }
        }

        return new RunLog(verbose, path);
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        EngineLog.ConsoleEnabled = consoleBefore;
        lock (gate)
        {
            try
            {
                file?.Dispose();
            }
            catch (IOException)
            {
                // A full disk loses the last lines of the log; it must not turn a quit into a crash.
            }

            file = null;
        }
    }

    /// <summary>Removes the oldest ".log" files of <paramref name="directory"/> until at most <paramref name="keep"/> are left.</summary>
    internal static void Prune(string directory, int keep)
    {
        FileInfo[] logs = new DirectoryInfo(directory).GetFiles("*.log");
        foreach (FileInfo old in logs.OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(Math.Max(0, keep)))
        {
            try
            {
                old.Delete();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another run may still have it open; it goes next time.
            }
        }
    }

    private static string Marker(EngineLogLevel level) => level switch
    {
        EngineLogLevel.Warning => "[W]",
        EngineLogLevel.Error => "[E]",
        _ => "[M]",
    };

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        string line = context is null ? text : text + " (" + context + ")";
        lock (gate)
        {
            if (!verbose && level == EngineLogLevel.Error)
            {
                Console.Error.WriteLine(line);
            }

            try
            {
                file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + Marker(level) + line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A lost log line never stops the game.
            }
        }
    }
}
