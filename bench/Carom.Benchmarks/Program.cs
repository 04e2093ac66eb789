using System;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Carom.Benchmarks.Game;

namespace Carom.Benchmarks;

internal static class Program
{
    private static void Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == "--play-frames")
        {
            PlayFrames(args);
            return;
        }

        if (args.Length >= 1 && args[0] == "--play-lines")
        {
            PlayLines(args);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>
    /// <c>--play-frames BALLS FRAMES [--allocations | --draw-list]</c>: the game frame of the
    /// benchmarks, played FRAMES times in a row after the same warm-up, for a sampling profiler to
    /// watch (not a measurement: the figures are the benchmarks'). Prints the mean wall time per
    /// frame and the bytes allocated, and with --allocations the runtime's allocation samples by
    /// type. With --draw-list each frame also builds the world draw list for the window's buffer,
    /// as the window does after the balls moved (their transforms to recompute). A line on the
    /// error output says when the frames begin, for a profiler to attach to the process then.
    /// </summary>
    private static void PlayFrames(string[] args)
    {
        int balls = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10000;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3000;
        using BootedGame game = BootedGame.Spread(balls);
        // The runtime's events cost time while they are listened to: asked for, they are tallied.
        using AllocationTally? tally = args.Length > 3 && args[3] == "--allocations" ? new AllocationTally() : null;
        Engine.Rendering.WorldDrawList? list = args.Length > 3 && args[3] == "--draw-list" ? new Engine.Rendering.WorldDrawList() : null;
        Engine.Rendering.Camera? camera = Engine.Rendering.Camera.Main;

        // A profiler attached from now on (perf record -p PID) sees the frames alone.
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playing {frames} frames, process {Environment.ProcessId}"));
        double cpu = ThreadCpuMilliseconds();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            if (list is not null && camera is not null)
            {
                list.Build(camera, 432, 768);
            }
        }

        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        cpu = ThreadCpuMilliseconds() - cpu;
        tally?.Print(Console.Out);
        string onCpu = double.IsFinite(cpu) ? string.Create(CultureInfo.InvariantCulture, $", {cpu / frames:F3} ms of this thread's processor time a frame") : string.Empty;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{balls} balls, {frames} frames: {watch.Elapsed.TotalMilliseconds / frames:F3} ms a frame{onCpu}, {bytes} bytes allocated in all"));
    }

    /// <summary>
    /// <c>--play-lines ROUNDS</c>: the line-test benchmark's segments through our index, ROUNDS
    /// times over in batches of 100, for a sampling profiler to watch (not a measurement: the
    /// figures are the benchmarks'). Prints the fastest, the median and the mean batch per line test.
    /// </summary>
    private static void PlayLines(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20000;
        const int Batch = 100;
        var bench = new Physics.LineTestBenchmarks();
        bench.Setup();
        float sum = 0f;
        for (int i = 0; i < 2000; i++)
        {
            sum += bench.Ours();
        }

        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playing {rounds} rounds, process {Environment.ProcessId}"));
        var batches = new double[Math.Max(1, rounds / Batch)];
        for (int k = 0; k < batches.Length; k++)
        {
            long begin = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++)
            {
                sum += bench.Ours();
            }

            batches[k] = Stopwatch.GetElapsedTime(begin).TotalMilliseconds * 1e6 / (Batch * Physics.LineTestBenchmarks.SegmentCount);
        }

        bench.Cleanup();
        double mean = 0;
        foreach (double b in batches)
        {
            mean += b / batches.Length;
        }

        Array.Sort(batches);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds: fastest {batches[0]:F2} ns, median {batches[batches.Length / 2]:F2} ns, mean {mean:F2} ns a line test (checksum {sum})"));
    }

    /// <summary>
    /// The processor time this thread has had, in milliseconds (Linux, in the kernel's ticks of
    /// 10 ms), or NaN elsewhere: on a loaded machine the wall time also counts the waits for a
    /// core, which this leaves out.
    /// </summary>
    private static double ThreadCpuMilliseconds()
    {
        try
        {
            string stat = System.IO.File.ReadAllText("/proc/thread-self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (System.IO.IOException)
        {
            return double.NaN;
        }
    }
}
