using System;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;
using Carom.Engine.Headless;

namespace Carom.Framework.Tests.TestSupport;

/// <summary>Steps a host's frames while other threads do real work, bounded by real time.</summary>
internal static class HostPump
{
    /// <summary>Steps frames (yielding the processor between them) until <paramref name="condition"/> holds; fails after five seconds.</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, float dt = HeadlessHost.DefaultFrameSeconds)
    {
        long start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            Assert.True(Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(5), "the condition did not hold in time");
            host.Step(dt);
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts <paramref name="flow"/> on this (the main) thread, steps frames until it ends and rethrows its failure or cancellation.</summary>
    public static void Run(HeadlessHost host, Func<Task> flow, float dt = HeadlessHost.DefaultFrameSeconds)
    {
        Task task = flow();
        Until(host, () => task.IsCompleted, dt);
        task.GetAwaiter().GetResult();
    }
}
