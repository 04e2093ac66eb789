/*
 * Tests EngineRuntime.Services, which makes one object per type on the first Get, hands out the
 * same one afterwards and disposes it when the runtime shuts down. The small nested classes stand
 * for engine state: a plain value, disposers that log their order, and a slow constructor for the
 * race.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Carom.Engine.Headless;
using Carom.Engine.Loop;

namespace Carom.Engine.Tests.Loop;

public sealed class RuntimeServicesTests
{
    [Fact]
    public void Get_InOneRuntime_IsOneInstance_AndANewRuntimeStartsFresh()
    {
        Counter first;
        using (var host = new HeadlessHost())
        {
            first = EngineRuntime.Services.Get<Counter>();
            first.Value = 7;
            Assert.Same(first, EngineRuntime.Services.Get<Counter>());
            Assert.Same(first, EngineRuntime.Services.Find<Counter>());
        }

        using var second = new HeadlessHost();
        // Find must come before Get: it only looks, while Get would create the instance.
        Assert.Null(EngineRuntime.Services.Find<Counter>());
        Assert.Equal(0, EngineRuntime.Services.Get<Counter>().Value);
        Assert.NotSame(first, EngineRuntime.Services.Get<Counter>());
    }

    [Fact]
    public void Shutdown_DisposesMadeState_LastMadeFirst_AndReportsAThrowingDispose()
    {
        var order = new List<string>();
        var host = new HeadlessHost();
        EngineRuntime.Services.Get(() => new Disposer("a", order));
        // Sits between the other two, so "a" in the list proves that a failing Dispose does not
        // stop the ones after it.
        EngineRuntime.Services.Get(() => new ThrowingDisposer());
        EngineRuntime.Services.Get(() => new OtherDisposer("c", order));

        host.Runtime.Shutdown();

        Assert.Equal(["c", "a"], order);
        Assert.Contains(host.LoggedErrors, e => e.Contains("dispose failed", StringComparison.Ordinal));
        // Disposing after an explicit Shutdown has to be harmless, and "a" and "c" are already
        // checked by then.
        host.Dispose();
    }

    [Fact]
    public async Task Get_RacedFromManyThreads_MakesOneInstance()
    {
        using var host = new HeadlessHost();
        RuntimeServices services = EngineRuntime.Services;
        Task<Slow>[] racers = new Task<Slow>[8];
        for (int i = 0; i < racers.Length; i++)
        {
            racers[i] = Task.Run(services.Get<Slow>);
        }

        Slow[] got = await Task.WhenAll(racers);

        Assert.All(got, s => Assert.Same(got[0], s));
        Assert.Equal(1, Slow.Made);
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }

    private sealed class Slow
    {
        public Slow()
        {
            System.Threading.Interlocked.Increment(ref made);
            // Holds the constructor for 20 ms so that the other racers arrive while it is still
            // running.
            System.Threading.SpinWait.SpinUntil(() => false, 20);
        }

        /// <summary>
        /// Counts for the whole process, so another test that makes a Slow would break the count of
        /// 1.
        /// </summary>
        private static int made;

        public static int Made => made;
    }

    private class Disposer(string name, List<string> order) : IDisposable
    {
        public void Dispose() => order.Add(name);
    }

    /// <summary>
    /// Services are kept by type, so a second Disposer would just return the first; this subclass
    /// gets its own entry.
    /// </summary>
    private sealed class OtherDisposer(string name, List<string> order) : Disposer(name, order);

    private sealed class ThrowingDisposer : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("dispose failed");
    }
}
