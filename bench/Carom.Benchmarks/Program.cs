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
        tally?.Print(Console.Out);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{balls} balls, {frames} frames: {watch.Elapsed.TotalMilliseconds / frames:F3} ms a frame, {bytes} bytes allocated in all"));
    }
}
