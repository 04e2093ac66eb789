using System;
using System.IO;
using Carom.Startup;

namespace Carom.Tests.Startup;

/// <summary>
/// Every bad command line and unusable data folder, through the real entry point in this process:
/// one line on standard error naming the option or the folder, exit code 2 for usage and 1 for
/// the rest, never a stack trace. (Damaged content files need a process of their own: the
/// acceptance tests cover those.)
/// </summary>
public sealed class BadStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "carom-badstart-" + Guid.NewGuid().ToString("N"));

    public BadStartTests() => Directory.CreateDirectory(root);

    /// <summary>Arguments ({file}: an existing file, {dir}: a fresh folder, {long}: a name past the system's limit), exit code, a fragment of the line.</summary>
    public static TheoryData<string, int, string> Rows => new()
    {
        { "--frames abc --headless", 2, "--frames" },
        { "--frames 99999999999 --headless", 2, "--frames" },
        { "--frames -3 --headless", 2, "above 0" },
        { "--seconds NaN --headless", 2, "--seconds must be a number of seconds above 0, not NaN" },
        { "--seconds Infinity --headless", 2, "--seconds must be" },
        { "--seed 1.5", 2, "--seed" },
        { "--platform 99 --headless --frames 1", 2, "--platform must be one of" },
        { "--platform -1 --headless --frames 1", 2, "--platform must be one of" },
        { "--platform Toaster", 2, "Toaster" },
        { "--screenshot a.png --at-seconds -1", 2, "--at-seconds" },
        { "--console", 2, "--console" },
        { "--version --frames abc", 2, "--version" },
        { "--scene", 2, "--scene" },
        { "@/", 2, "'@/'" },
        { "--headless --frames 1 @{file}", 2, "@{file}" },
        { "--screenshot", 2, "--screenshot" },
        { "--data-dir", 2, "--data-dir" },
        { "--headless --frames", 2, "--frames" },
        { "--data-dir --headless --frames 1", 2, "--data-dir" },
        { "--headless --frames 1 --data-dir {file}", 1, "--data-dir \"{file}\" is a file, not a folder." },
        { "--headless --frames 1 --data-dir {file}/saves", 1, "lies inside \"{file}\", which is a file" },
        { "--headless --frames 1 --data-dir {long}", 1, "is too long a name" },
        { "--headless --frames 1 --data-dir {dir}/" + new string('x', 300), 1, "is too long a name" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Invoke_BadStart_GivesOneLineAndItsExitCode(string line, int exitCode, string fragment)
    {
        (int code, string output, string errors) = Run(Expand(line));

        Assert.Equal(exitCode, code);
        Assert.Equal(string.Empty, output);
        string error = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("carom: ", error, StringComparison.Ordinal);
        Assert.Contains(string.Join(' ', Expand(fragment)), error, StringComparison.Ordinal);
        Assert.True(error.Length < 400, "the line stays readable: " + error.Length + " characters");
    }

    [SkippableFact]
    public void Invoke_DataFolderThatCannotBeWritten_GivesOneLineAndExitsWithOne()
    {
        // Also for the super-user: the kernel's own folder takes no files.
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel"), "needs Linux's /sys");

        foreach (string folder in new[] { "/sys/kernel", "/sys/kernel/carom-saves" })
        {
            (int code, _, string errors) = Run(["--headless", "--frames", "1", "--data-dir", folder]);

            Assert.Equal(1, code);
            Assert.Equal("carom: --data-dir \"" + folder + "\" can't hold the saves: permission denied.", errors.TrimEnd());
        }
    }

    [Theory]
    [InlineData("--help --frames abc")]
    [InlineData("--help --platform 99 --seconds soon")]
    [InlineData("--frames abc --help")]
    public void Invoke_HelpWithBadValues_PrintsHelpAndExitsZero(string line)
    {
        (int code, string output, string errors) = Run(line.Split(' '));

        Assert.Equal(0, code);
        Assert.Contains("--data-dir", output, StringComparison.Ordinal);
        Assert.Equal(string.Empty, errors);
    }

    public void Dispose()
    {
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    private string[] Expand(string line)
    {
        string file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        string dir = Path.Combine(root, "d");
        string longName = Path.Combine(root, string.Join('/', System.Linq.Enumerable.Repeat("abcdefghij", 500)));
        return line.Replace("{file}", file, StringComparison.Ordinal)
            .Replace("{dir}", dir, StringComparison.Ordinal)
            .Replace("{long}", longName, StringComparison.Ordinal)
            .Split(' ');
    }

    private static (int Code, string Out, string Err) Run(string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        TextWriter previousOut = Console.Out;
        TextWriter previousError = Console.Error;
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // Nothing here may reach the game: a row that did would have run it.
            int code = new CaromCommand(o => GameRunner.Run(o with { Headless = true, Frames = 1 })).Invoke(args);
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }
}
