using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Carom.Engine.Platform;
using Carom.Framework.Services.Logging;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>
/// Records every engine console line, keeps the real console quiet, gives the log file a fresh
/// persistent data directory and puts every <see cref="Log"/> switch back on dispose. Time stamps
/// and stacks are off so that lines can be compared whole; a test turns them on when it needs them.
/// The switches belong to the engine runtime: a fixture that starts a new one calls
/// <see cref="ApplySwitches"/> again.
/// </summary>
public sealed class LogSandbox : IDisposable
{
    private readonly bool enableLog = Log.EnableLog;
    private readonly bool enableSaveToFile = Log.EnableSaveToFile;
    private readonly bool enableTime = Log.EnableTime;
    private readonly bool enableStack = Log.EnableStack;
    private readonly string logFileDir = Log.LogFileDir;
    private readonly string logFileName = Log.LogFileName;
    private readonly string prefix = Log.Prefix;
    private readonly bool useEngineLog = Log.UseEngineLog;
    private readonly bool consoleEnabled = EngineLog.ConsoleEnabled;
    private readonly List<(EngineLogLevel Level, string Text, object? Context)> lines = [];

    public LogSandbox()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "carom-framework-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.SetPersistentDataPath(DataDir);
        ApplySwitches();
        EngineLog.ConsoleEnabled = false;
        EngineLog.LineWritten += OnLine;
    }

    /// <summary>No log file open yet, the default log directory, no time stamps and no stacks, in the running engine.</summary>
    public static void ApplySwitches()
    {
        Log.CloseFile();
        Log.LogFileDir = string.Empty;
        Log.EnableTime = false;
        Log.EnableStack = false;
    }

    /// <summary>The persistent data directory for this test.</summary>
    public string DataDir { get; }

    /// <summary>The directory the log file goes to by default.</summary>
    public string LogDir => Path.Combine(DataDir, "DebugerLog");

    public IReadOnlyList<(EngineLogLevel Level, string Text, object? Context)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToList();
            }
        }
    }

    public IEnumerable<string> TextsAt(EngineLogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    /// <summary>Closes the log file and returns the lines of every file in the log directory.</summary>
    public string[] ReadLogFileLines()
    {
        Log.CloseFile();
        return Directory.Exists(LogDir)
            ? Directory.GetFiles(LogDir).SelectMany(File.ReadAllLines).ToArray()
            : [];
    }

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        Log.CloseFile();
        Log.EnableLog = enableLog;
        Log.EnableSaveToFile = enableSaveToFile;
        Log.EnableTime = enableTime;
        Log.EnableStack = enableStack;
        Log.LogFileDir = logFileDir;
        Log.LogFileName = logFileName;
        Log.Prefix = prefix;
        Log.UseEngineLog = useEngineLog;
        EngineLog.ConsoleEnabled = consoleEnabled;
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        lock (lines)
        {
            lines.Add((level, text, context));
        }
    }
}
