/*
 * Records engine log lines in memory from construction until Dispose, with the console switched
 * off meanwhile. OnLine adds and Lines copies under the same lock, so other threads can log while
 * a test reads.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Carom.Engine.Platform;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>Collects the engine log lines written while it is alive, from any thread.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<(EngineLogLevel Level, string Text)> _lines = new();
    private readonly bool _consoleWasEnabled;

    public LogCapture()
    {
        // Read before the switch is changed, so that Dispose can put the earlier value back.
        _consoleWasEnabled = EngineLog.ConsoleEnabled;
        EngineLog.ConsoleEnabled = false;
        EngineLog.LineWritten += OnLine;
    }

    public IReadOnlyList<(EngineLogLevel Level, string Text)> Lines
    {
        get
        {
            lock (_lines)
            {
                // The copy is made inside the lock; handing out the list itself would let a caller
                // enumerate it while OnLine adds.
                return _lines.ToList();
            }
        }
    }

    public IReadOnlyList<string> TextsAt(EngineLogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text).ToList();

    public int Count(EngineLogLevel level, string fragment) => TextsAt(level).Count(t => t.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        EngineLog.LineWritten -= OnLine;
        EngineLog.ConsoleEnabled = _consoleWasEnabled;
    }

    private void OnLine(EngineLogLevel level, string text, object? context)
    {
        lock (_lines)
        {
            _lines.Add((level, text));
        }
    }
}
