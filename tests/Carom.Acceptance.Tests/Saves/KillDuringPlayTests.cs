/*
 * Plays several rounds over one data directory, so each round goes on from the save the last kill
 * left. In a round, PlayAndKill gathers the timed state lines the child prints and kills it, then
 * ReadSave has a fresh process print the state found on disk. The two are matched as exact
 * strings, so the playing child and the reader must format a state alike. The time between the
 * matched report and the last one is the play lost, and the level and balls bought are carried
 * along to compare with the next round.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Carom.Acceptance.Tests.TestSupport;
using Xunit.Abstractions;

namespace Carom.Acceptance.Tests.Saves;

/// <summary>
/// The real game, played busily in a child process that never asks for a save, killed with
/// SIGKILL at random moments: after each kill the save must read whole, hold a state the game
/// really had no more than a second before the kill, and never go back. The default run does a
/// few kills; CAROM_KILL_ROUNDS=100 runs the full trial.
/// </summary>
public sealed class KillDuringPlayTests : IDisposable
{
    private const string RoundsVariable = "CAROM_KILL_ROUNDS";
    private const int DefaultRounds = 6;
    private const string NativeVariable = "CAROM_NATIVE_SAVEWRITER";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-kills-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public KillDuringPlayTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingTheGameAtRandomMoments_LosesAtMostOneSecond_AndNeverGoesBack(bool compiledAhead)
    {
        // The same trial with the game compiled ahead of time, as the player's executable is: the
        // save writer published natively (`dotnet publish -c Release tests/Carom.SaveWriter`).
        string? executable = compiledAhead ? Environment.GetEnvironmentVariable(NativeVariable) : null;
        Skip.If(compiledAhead && string.IsNullOrEmpty(executable), NativeVariable + " does not name the save writer published natively (.ci/run publishes it and sets it)");
        // Unset, unreadable, zero or negative values all fall back to the default, so at least one
        // round runs and the list of losses is never empty below.
        int rounds = int.TryParse(Environment.GetEnvironmentVariable(RoundsVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultRounds;
        // The fixed seed gives the same series of waits in each run; where in the child's work a
        // kill lands still depends on the machine.
        var random = new Random(20261224);
        var losses = new List<double>();
        int lastLevel = 1;
        float lastBought = 0f;
        for (int round = 0; round < rounds; round++)
        {
            List<(double At, string State)> reports = PlayAndKill(executable, round, random.Next(200, 3500));
            (string saved, int errors) = ReadSave();

            Assert.True(errors == 0, $"round {round}: the save did not read cleanly ({errors} errors)");
            // The last match counts, because a state that did not change is reported again. With A
            // at 1.0 s, then B at 1.5 s and 2.0 s, a saved B gives a loss of 0, not 0.5. With no
            // reports at all the result is -1, so the assertion fails before reports[^1] is
            // reached.
            int match = reports.FindLastIndex(r => r.State == saved);
            Assert.True(match >= 0, $"round {round}: the save holds a state the game never had: {saved}");
            double loss = reports[^1].At - reports[match].At;
            losses.Add(loss);
            // The small margin absorbs rounding in the subtraction of two parsed times.
            Assert.True(loss <= 1.0 + 1e-6, $"round {round}: {loss:F3} s of play lost (saved state of t={reports[match].At:F3}, killed after t={reports[^1].At:F3})");

            // Counters that only grow must not shrink from one kill to the next.
            int level = int.Parse(Field(saved, "level"), CultureInfo.InvariantCulture);
            float bought = float.Parse(Field(saved, "bought"), CultureInfo.InvariantCulture);
            Assert.True(level >= lastLevel && bought >= lastBought, $"round {round}: went back from level {lastLevel} / {lastBought} balls bought to {level} / {bought}");
            lastLevel = level;
            lastBought = bought;
        }

        losses.Sort();
        // For an even count this is the upper of the two middle values: with 6 rounds, index 3,
        // the fourth smallest.
        output.WriteLine($"{rounds} kills: median loss {losses[losses.Count / 2]:F3} s, worst {losses[^1]:F3} s, final level {lastLevel}, balls bought {lastBought}");
    }

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Cuts one value out of "name=value" pairs joined by semicolons: from "level=3;bought=2",
    /// "bought" gives "2". A missing name throws.
    /// </summary>
    private static string Field(string state, string name) =>
        state.Split(';').First(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..];

    private List<(double At, string State)> PlayAndKill(string? executable, int round, int waitMilliseconds)
    {
        using Process child = SaveWriterProcess.StartWith(executable, "kill-play", dir, round.ToString(CultureInfo.InvariantCulture));
        var lines = new List<string>();
        var started = new ManualResetEventSlim();
        // Runs on another thread than the test, hence the lock around the list. Null data marks
        // the end of the stream.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data == "started")
            {
                started.Set();
            }
        };
        var errors = new List<string>();
        child.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                if (e.Data is not null && errors.Count < 20)
                {
                    errors.Add(e.Data);
                }
            }
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        Assert.True(started.Wait(TimeSpan.FromSeconds(60)), $"round {round}: the game did not start: {string.Join(" | ", errors)}");
        // Counted from the "started" line, so a slow start does not shorten the time played.
        Thread.Sleep(waitMilliseconds);
        child.Kill(entireProcessTree: true);
        // This overload, without a time limit, also waits until the redirected output has been
        // handled to its end, so the last reports are in the list before it is read.
        child.WaitForExit();

        lock (lines)
        {
            return lines
                .Where(l => l.StartsWith("t=", StringComparison.Ordinal))
                .Select(l =>
                {
                    // The first space parts time from state: "t=1.25 level=3;bought=2" becomes
                    // 1.25 and "level=3;bought=2".
                    int space = l.IndexOf(' ', StringComparison.Ordinal);
                    return (double.Parse(l[2..space], CultureInfo.InvariantCulture), l[(space + 1)..]);
                })
                .ToList();
        }
    }

    private (string State, int Errors) ReadSave()
    {
        using Process reader = Start("state");
        // Read in the background while standard output is read to its end; otherwise a full error
        // pipe could block both processes.
        var errorText = reader.StandardError.ReadToEndAsync();
        string[] text = reader.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(reader.WaitForExit(60_000), "the save reader did not finish");
        Assert.True(reader.ExitCode == 0, errorText.Result);
        string state = text.Last(l => l.StartsWith("level=", StringComparison.Ordinal));
        return (state, int.Parse(text.Last(l => l.StartsWith("errors=", StringComparison.Ordinal))[7..], CultureInfo.InvariantCulture));
    }

    private Process Start(string mode, params string[] args) => SaveWriterProcess.Start(mode, dir, args);
}
