using System;
using System.Diagnostics;
using System.IO;

namespace Carom.Acceptance.Tests.TestSupport;

/// <summary>Runs the built carom executable (beside the test binaries, or another one named) as a player would, with a time limit.</summary>
public static class CaromProcess
{
    public static (int ExitCode, string Output) Run(string arguments, string? display, TimeSpan limit) =>
        Run(null, arguments, display, limit);

    /// <summary>
    /// Runs <paramref name="executable"/> (a native executable, such as the published one), or
    /// the built carom.dll on the shared runtime when it is null.
    /// </summary>
    public static (int ExitCode, string Output) Run(string? executable, string arguments, string? display, TimeSpan limit)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "carom.dll");
        var start = new ProcessStartInfo(executable ?? "dotnet", executable is null ? $"\"{program}\" {arguments}" : arguments)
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
