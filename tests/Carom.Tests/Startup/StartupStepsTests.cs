/*
 * Checks the start-up step log from two sides: the text it builds from marks with made-up times,
 * and its reading of the process's start on the stopwatch scale, which is compared with the system
 * clock.
 */
using System.Diagnostics;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed class StartupStepsTests
{
    private static long Ms(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000d);

    /// <summary>
    /// Shares come from the unrounded times: 190.6 - 35.4 = 155.2 gives +155, although the rounded
    /// 191 and 35 differ by 156.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new double[0], "")]
    [InlineData(new[] { "main" }, new[] { 40.0 }, "main 40 (+40)")]
    [InlineData(new[] { "main", "window", "frame 2 (the wait begins)" }, new[] { 35.4, 190.6, 300.0 }, "main 35 (+35), window 191 (+155), frame 2 (the wait begins) 300 (+109)")]
    // Marks are described in the order they were made, each against the one before it.
    [InlineData(new[] { "b", "a" }, new[] { 20.0, 10.0 }, "b 20 (+20), a 10 (+-10)")]
    public void Describe_Marks_GivesEachStepsTimeAndShare(string[] steps, double[] at, string expected)
    {
        // A start other than zero shows that Describe subtracts it instead of printing raw
        // timestamps.
        const long start = 1_000_000;
        var marks = new StartupSteps();
        for (int i = 0; i < steps.Length; i++)
        {
            marks.Mark(steps[i], start + Ms(at[i]));
        }

        Assert.Equal(steps.Length, marks.Count);
        Assert.Equal(expected, marks.Describe(start));
    }

    [Fact]
    public void ProcessStartTicks_ThisProcess_LiesBeforeNowAndWithinItsLifetime()
    {
        long now = Stopwatch.GetTimestamp();
        long start = StartupSteps.ProcessStartTicks();
        double ago = (now - start) * 1000d / Stopwatch.Frequency;
        // Read after ago, so time passing between the two readings only widens the allowed range.
        double alive = (System.DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        // A clock mix-up (local against universal time) would put it hours away.
        Assert.InRange(ago, 0d, alive + 1000d);
    }
}
