/*
 * Checks the periodic heap log by running it in a headless host and reading back the lines it
 * writes. HeapLog.Start is given a StringWriter, the host advances game time, and Parse turns the
 * text into samples that are compared by time, heap size and object count. The host must exist
 * before the log starts, and the log writes only as the host steps frames.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Carom.Engine.Headless;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Startup;

namespace Carom.Tests.Startup;

public sealed partial class HeapLogTests
{
    /// <summary>
    /// Each row gives the interval, the length of the run and the times at which samples fall due.
    /// An interval of 0.5 over 1.7 seconds gives 0.5, 1 and 1.5, and an interval longer than the
    /// run gives none.
    /// </summary>
    [Theory]
    [InlineData(1d, 3.5d, new[] { 1d, 2d, 3d })]
    [InlineData(0.5d, 1.7d, new[] { 0.5d, 1d, 1.5d })]
    [InlineData(2d, 1.9d, new double[0])]
    public void Lines_OnePerIntervalOfGameTime(double interval, double seconds, double[] times)
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();
        HeapLog.Start(interval, output);

        host.Advance(seconds);

        Sample[] samples = Parse(output.ToString());
        Assert.Equal(times.Length, samples.Length);
        for (int i = 0; i < times.Length; i++)
        {
            // Taken at the start of the frame after the one it fell due in.
            Assert.InRange(samples[i].Time, times[i], times[i] + (2.5 * HeadlessHost.DefaultFrameSeconds));
            Assert.True(samples[i].Heap > 0, "no heap figure");
        }
    }

    [Fact]
    public void Sample_DueInAFrameThatMakesAndDestroysObjects_CountsNoneOfThem()
    {
        using var host = new HeadlessHost();
        var output = new StringWriter();

        // Updated before the log, in every frame: the log's own update always sees these objects.
        new SceneObject(nameof(Churn)).AddComponent<Churn>();
        HeapLog.Start(0.25, output);
        host.Step();
        // Counted between frames, when the fifty objects Churn made in that step are already gone.
        // A sample taken during the updates would count them and come out higher.
        int between = EngineRuntime.LiveObjectCount;

        host.Advance(1.1);

        Sample[] samples = Parse(output.ToString());
        Assert.NotEmpty(samples);
        Assert.All(samples, s => Assert.Equal(between, s.Objects));
    }

    /// <summary>
    /// Fails on a line that does not fit the pattern, so stray output is caught and not skipped.
    /// </summary>
    private static Sample[] Parse(string text) =>
        [.. text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line =>
        {
            Match m = LinePattern().Match(line);
            Assert.True(m.Success, "not a heap line: " + line);
            return new Sample(
                double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
                long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        })];

    /// <summary>
    /// Only the time, the heap bytes and the object count are captured; the resident size and frame
    /// number just have to be there. The optional '\r' is for platforms whose line end leaves one
    /// after the split at '\n'.
    /// </summary>
    [GeneratedRegex(@"^heap: game time (\d+(?:\.\d+)?) s, managed heap after a full collection (\d+) bytes, resident \d+ MB, frame \d+, objects (\d+)\r?$")]
    private static partial Regex LinePattern();

    private readonly record struct Sample(double Time, long Heap, int Objects);

    /// <summary>Makes a batch of objects in its update and destroys them again; they go at the end of the frame.</summary>
    private sealed class Churn : Behaviour
    {
        protected override void Update()
        {
            for (int i = 0; i < 50; i++)
            {
                SceneObject.Destroy(new SceneObject("Passing"));
            }
        }
    }
}
