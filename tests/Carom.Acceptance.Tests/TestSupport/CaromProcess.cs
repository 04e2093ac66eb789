using System;
using System.Diagnostics;
using System.IO;

namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>Runs the built carom executable (beside the test binaries) as a player would, with a time limit.</summary>
public static class CaromProcess
{
    public static (int ExitCode, string Output) Run(string arguments, string? display, TimeSpan limit)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "carom.dll");
        var start = new ProcessStartInfo("dotnet", $"\"{program}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using Process process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit((int)limit.TotalMilliseconds))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"carom {arguments} did not finish within {limit.TotalSeconds} s");
        }

        return (process.ExitCode, output.Result + error.Result);
    }
}
