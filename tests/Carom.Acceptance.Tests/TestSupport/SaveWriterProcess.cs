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
    public static Process Start(string mode, string dir, params string[] rest)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Carom.SaveWriter.dll"));
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(dir);
        foreach (string arg in rest)
        {
            start.ArgumentList.Add(arg);
        }

        return Process.Start(start)!;
    }
}
