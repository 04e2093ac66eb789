using System;
using System.Globalization;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Startup;

/// <summary>
/// For measuring memory over a long run (--heap-log S): every <see cref="Interval"/> seconds of
/// game time it forces a full, compacting collection and prints one line on standard output with
/// the game time, the managed heap that survived it and the process's resident memory. The
/// collection is the point of the line, so it is meant for measuring runs only.
/// </summary>
public sealed class HeapLog : Behaviour
{
    private double next;

    /// <summary>Seconds of game time between two lines.</summary>
    public double Interval { get; set; } = 60d;

    /// <summary>Puts a heap log on an object of its own, kept across scene changes.</summary>
    public static HeapLog Start(double interval)
    {
        var obj = new SceneObject(nameof(HeapLog));
        SceneObject.KeepAcrossScenes(obj);
        HeapLog log = obj.AddComponent<HeapLog>();
        log.Interval = interval;
        log.next = interval;
        return log;
    }

    /// <summary>The managed heap in bytes after a full, blocking, compacting collection.</summary>
    public static long HeapAfterFullCollection()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(false);
    }

    protected override void Update()
    {
        double now = Time.GameTimeAsDouble;
        if (now < next)
        {
            return;
        }

        next = now + Interval;
        long heap = HeapAfterFullCollection();
        long resident = Environment.WorkingSet;
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"heap: game time {now:0} s, managed heap after a full collection {heap} bytes, resident {resident / 1048576} MB, frame {Time.FrameCount}"));
    }
}
