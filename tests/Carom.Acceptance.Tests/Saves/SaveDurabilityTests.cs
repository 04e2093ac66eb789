using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Carom.Acceptance.Tests.TestSupport;

namespace Carom.Acceptance.Tests.Saves;

/// <summary>
/// The player's data across real process restarts, and a process killed while it writes: the
/// save must always read back whole, losing at most the last moment's changes.
/// </summary>
public sealed class SaveDurabilityTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-saves-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void PlayerData_SurvivesARealRestart()
    {
        Assert.Equal(0, Run("set", "2500").Code);

        (int code, string output) = Run("read");

        Assert.Equal(0, code);
        Assert.Equal("2500 0 0", output.Trim());
    }

    [Fact]
    public void KillingTheProcessMidWrite_NeverLeavesAnUnreadableSave()
    {
        var random = new Random(7);
        long last = 0;
        for (int round = 0; round < 5; round++)
        {
            using Process writer = Start("write");
            Assert.Equal("started", writer.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(150, 700));
            writer.Kill(entireProcessTree: true);
            writer.WaitForExit();

            (int code, string output) = Run("read");
            Assert.Equal(0, code);
            string[] parts = output.Trim().Split(' ');
            long money = (long)float.Parse(parts[0], CultureInfo.InvariantCulture);
            long balls = long.Parse(parts[1], CultureInfo.InvariantCulture);
            Assert.Equal("0", parts[2]);

            // Each snapshot is whole: the ball list and the money moved together, and nothing went back.
            Assert.Equal(money - 3000, balls);
            Assert.True(money >= last, $"round {round}: money went back from {last} to {money}");
            last = money;
        }

        Assert.True(last > 3000, "the writer never saved anything");
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    private Process Start(params string[] args) => SaveWriterProcess.Start(args[0], dir, args[1..]);

    private (int Code, string Output) Run(params string[] args)
    {
        using Process process = Start(args);
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(60_000), "the save writer did not finish");
        return (process.ExitCode, output);
    }
}
