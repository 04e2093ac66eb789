using System;
using System.Globalization;
using System.IO;
using System.Runtime;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Startup;

/// <summary>
/// For measuring memory over a long run (--heap-log S): every <see cref="Interval"/> seconds of
/// game time it forces a full, compacting collection and prints one line with the game time, the
/// managed heap that survived it, the process's resident memory, the frame and the live scene
/// objects. The collection is the point of the line, so it is meant for measuring runs only.
/// The sample is taken at the start of the frame after the one in which it fell due, before
/// anything of that frame runs: no behaviour is half way through its update and the objects
/// destroyed in the frame before have gone, so the figure is the game's state between two frames.
/// </summary>
public sealed class HeapLog : Behaviour
{
    private double next;
    private bool posted;
    private Action? sample;
    private TextWriter output = Console.Out;

    /// <summary>Seconds of game time between two lines.</summary>
    public double Interval { get; private set; } = 60d;

    /// <summary>Puts a heap log on an object of its own, kept across scenes, writing to <paramref name="output"/> (standard output when null).</summary>
    public static HeapLog Start(double interval, TextWriter? output = null)
    {
        if (!(interval > 0d) || double.IsInfinity(interval))
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "The interval is a positive number of seconds.");
        }

        var obj = new SceneObject(nameof(HeapLog));
        SceneObject.KeepAcrossScenes(obj);
        HeapLog log = obj.AddComponent<HeapLog>();
        log.Interval = interval;
        log.next = interval;
        log.output = output ?? Console.Out;
        return log;
    }

    /// <summary>
    /// The managed heap in bytes after a full, blocking collection that compacts the large-object
    /// heap too, once more after the finalizers it queued have run (what they released goes with
    /// the second one).
    /// </summary>
    public static long HeapAfterFullCollection()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    protected override void Update()
    {
        if (posted || Time.GameTimeAsDouble < next || EngineRuntime.Current is not { } runtime)
        {
            return;
        }

        // On a fixed schedule, not a period after the last sample, which would drift by a frame each
        // time; intervals a long frame stepped over are skipped rather than sampled twice.
        double now = Time.GameTimeAsDouble;
        while (next <= now)
        {
            next += Interval;
        }

        posted = true;
        runtime.Post(sample ??= Sample);
    }

    private void Sample()
    {
        posted = false;
        double now = Time.GameTimeAsDouble;
        long heap = HeapAfterFullCollection();
        long resident = Environment.WorkingSet;
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"heap: game time {now:0.###} s, managed heap after a full collection {heap} bytes, resident {resident / 1048576} MB, frame {Time.FrameCount}, objects {EngineRuntime.LiveObjectCount}"));
        output.Flush();
    }
}
