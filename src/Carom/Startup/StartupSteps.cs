using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Carom.Startup;

/// <summary>
/// When each step of start-up ended, so a slow start shows where it went: what --report-start
/// prints beside the main window's time. A step is marked by name when it ends; a mark is a clock
/// read and a list entry, made by start-up only (on the main thread). The times are counted from
/// the process's start, which the system gives when the line is written.
/// </summary>
public sealed class StartupSteps
{
    private readonly List<(string Step, long Ticks)> marks = [];

    /// <summary>This process's start-up, marked by the program as it goes.</summary>
    public static StartupSteps Current { get; } = new();

    /// <summary>The steps marked so far.</summary>
    public int Count => marks.Count;

    /// <summary>Notes that <paramref name="step"/> ended now.</summary>
    public void Mark(string step) => Mark(step, Stopwatch.GetTimestamp());

    /// <summary>Notes that <paramref name="step"/> ended at <paramref name="ticks"/>, a <see cref="Stopwatch"/> timestamp.</summary>
    public void Mark(string step, long ticks)
    {
        ArgumentNullException.ThrowIfNull(step);
        marks.Add((step, ticks));
    }

    /// <summary>
    /// The steps in the order they were marked, as "name N (+D)": N milliseconds after
    /// <paramref name="startTicks"/> (a <see cref="Stopwatch"/> timestamp), D since the step before.
    /// </summary>
    public string Describe(long startTicks)
    {
        var line = new StringBuilder();
        long previous = startTicks;
        foreach ((string step, long ticks) in marks)
        {
            if (line.Length > 0)
            {
                line.Append(", ");
            }

            line.Append(step).Append(' ').Append(Milliseconds(ticks - startTicks)).Append(" (+").Append(Milliseconds(ticks - previous)).Append(')');
            previous = ticks;
        }

        return line.ToString();
    }

    /// <summary>The <see cref="Stopwatch"/> timestamp of this process's start, from the system's record of it.</summary>
    public static long ProcessStartTicks()
    {
        using var process = Process.GetCurrentProcess();
        double ago = (DateTime.Now - process.StartTime).TotalSeconds;
        return Stopwatch.GetTimestamp() - (long)(ago * Stopwatch.Frequency);
    }

    private static string Milliseconds(long ticks) =>
        Math.Round(ticks * 1000d / Stopwatch.Frequency).ToString("F0", CultureInfo.InvariantCulture);
}
