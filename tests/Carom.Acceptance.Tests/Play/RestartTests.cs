using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The game played in one process and started again in another on the same data folder.</summary>
public sealed class RestartTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-restart-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Restart_RestoresLevelMoneyBallsAndTheLevelsSavedHitPoints()
    {
        // Long enough that the balls surely reach the blocks, whatever their random start.
        string[] first = Play("8", "StepToLevel 3", "AddGameMoney 500", "AddGameMoney 1");
        string[] second = Play("0");

        string ended = Field(first, "ended ");
        string built = Field(second, "built ");
        Assert.Equal(Part(ended, "level"), Part(built, "level"));
        Assert.Equal("3", Part(built, "level"));
        Assert.Equal(Part(ended, "money"), Part(built, "money"));
        Assert.Equal(Part(ended, "balls"), Part(built, "balls"));
        Assert.Equal(Part(ended, "saved"), Part(built, "hp"));

        // The first run had worn the blocks down; the restored level starts from its saved points.
        Assert.NotEqual(Part(ended, "hp"), Part(built, "hp"));
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private static string Field(string[] lines, string prefix) =>
        lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..] ?? throw new InvalidOperationException("no line " + prefix + " in " + string.Join("\n", lines));

    private static string Part(string state, string name) =>
        state.Split(';').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private string[] Play(string seconds, params string[] commands)
    {
        using Process process = SaveWriterProcess.Start("play", dir, [seconds, .. commands]);
        var error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish");
        Assert.True(process.ExitCode == 0, "exit " + process.ExitCode + ": " + output + error.Result);
        return output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }
}
