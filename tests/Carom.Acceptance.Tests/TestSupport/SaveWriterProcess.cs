using System;
using System.Diagnostics;
using System.IO;

namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>Starts the save-writer program (beside the test binaries) in one of its modes over a data folder.</summary>
public static class SaveWriterProcess
{
    /// <summary>
    /// Runs "Carom.SaveWriter MODE DIR REST..." with its standard output and error redirected; the
    /// caller reads them (or leaves them) and disposes the process.
    /// </summary>
    public static Process Start(string mode, string dir, params string[] rest) => StartWith(null, mode, dir, rest);

    /// <summary>
    /// As <see cref="Start"/>, with <paramref name="executable"/> (the save writer published as a
    /// native executable, say) in place of the one on the shared runtime when it is not null.
    /// </summary>
    public static Process StartWith(string? executable, string mode, string dir, params string[] rest)
    {
        var start = new ProcessStartInfo(executable ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (executable is null)
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Carom.SaveWriter.dll"));
        }

        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dir);
        foreach (string arg in rest)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }
}
