/*
 * Checks how listeners are registered, removed and invoked, with handlers that write to a log so
 * that both the calls and their order can be compared. Handlers match by target object and method,
 * which is why two owners of the same method are needed.
 */
using System;
using System.Collections.Generic;
using Carom.Engine.UI.Events;

namespace Carom.Engine.Tests.UI;

public sealed class UIEventTests
{
    private sealed class Owner(List<string> log, string name)
    {
        public void Handle() => log.Add(name);

        public void HandleValue(int value) => log.Add(name + value);
    }

    [Fact]
    public void RemoveListener_SameHandlerAddedTwice_RemovesOneRegistration()
    {
        var log = new List<string>();
        var a = new Owner(log, "a");
        var b = new Owner(log, "b");
        var e = new UIEvent();
        e.AddListener(a.Handle);
        e.AddListener(b.Handle);
        e.AddListener(a.Handle);

        Assert.True(e.RemoveListener(a.Handle));
        e.Invoke();

        // The order tells which registration went: a, b, a without its last entry gives a, b,
        // while dropping the first would give b, a.
        Assert.Equal(["a", "b"], log);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void RemoveListener_SameMethodOfAnotherOwner_LeavesTheRegistration()
    {
        var log = new List<string>();
        var first = new Owner(log, "first");
        var second = new Owner(log, "second");
        var e = new UIEvent<int>();
        e.AddListener(first.HandleValue);

        Assert.False(e.RemoveListener(second.HandleValue));
        // A lambda that was never added is refused in the same way.
        Assert.False(e.RemoveListener(_ => { }));
        e.Invoke(7);

        Assert.Equal(["first7"], log);
    }

    [Fact]
    public void Invoke_ListenerRemovesAnother_TheRunningInvocationStillCallsIt()
    {
        var log = new List<string>();
        var e = new UIEvent();
        var late = new Owner(log, "late");
        e.AddListener(() =>
        {
            log.Add("first");
            e.RemoveListener(late.Handle);
        });
        e.AddListener(late.Handle);

        e.Invoke();
        e.Invoke();

        // The first run works on the listeners present when it began; the removal takes effect
        // from the second.
        Assert.Equal(["first", "late", "first"], log);
    }

    [Fact]
    public void Invoke_ListenerThrows_ReachesTheCallerAndStopsTheRest()
    {
        var log = new List<string>();
        var e = new UIEvent<string>();
        e.AddListener(_ => throw new InvalidOperationException("bad"));
        e.AddListener(log.Add);

        Assert.Throws<InvalidOperationException>(() => e.Invoke("x"));
        // The second listener never ran, because the exception left the invocation at the first.
        Assert.Empty(log);

        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }
}
