/*
 * Tests the game loop component, which passes the engine's frame and application callbacks on to
 * plain events. A test creates a host, takes GameLoop.Ins, subscribes, and then steps the host to
 * have the events raised. The same component has to live on through a scene load with its
 * subscribers.
 */
using System;
using System.Collections.Generic;
using System.Threading;
using System.Threading.Tasks;
using Carom.Engine.Scene;
using Carom.Framework.Core;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class GameLoopTests
{
    [Fact]
    public void Events_OneFrame_UpdateThenLateUpdateInSubscriptionOrderAndFixedOncePerStep()
    {
        using var host = TestHost.Create();
        GameLoop loop = GameLoop.Ins;

        // A component gets fixed steps from the frame after it started.
        host.Step();
        var journal = new List<string>();
        // Subscribed before the update handlers, so its place at the end can only come from the
        // order of the phases.
        loop.OnLateUpdate += () => journal.Add("late");
        loop.OnUpdate += () => journal.Add("update 1");
        loop.OnUpdate += () => journal.Add("update 2");
        int fixedSteps = 0;
        loop.OnFixedUpdate += () => fixedSteps++;

        host.Step(0.1f);

        Assert.Equal(["update 1", "update 2", "late"], journal);
        // A frame of 0.1 s holds five fixed steps, which makes 0.02 s each.
        Assert.Equal(5, fixedSteps);
    }

    [Fact]
    public void Events_ApplicationFocusPauseAndQuit_ReachTheirSubscribersWithTheState()
    {
        // Not a using declaration, because disposing the host is what raises the quit event, and
        // the journal is checked after that.
        var host = TestHost.Create();
        GameLoop loop = GameLoop.Ins;
        var journal = new List<string>();
        loop.OnApplicationFocusEvent += f => journal.Add("focus " + f);
        loop.OnApplicationPauseEvent += p => journal.Add("pause " + p);
        loop.OnApplicationQuitEvent += () => journal.Add("quit");
        // This step leaves no entry in the journal; only the later changes of focus and minimized
        // state are reported.
        host.Step();

        host.Backend.HasFocus = false;
        host.Step();
        host.Backend.IsMinimized = true;
        host.Step();
        host.Dispose();

        Assert.Equal(["focus False", "pause True", "quit"], journal);
    }

    [Fact]
    public void Remove_TheLastAddedCopy_GoesAndAThrowingSubscriberEndsThatRaisingOnly()
    {
        using var host = TestHost.Create();
        GameLoop loop = GameLoop.Ins;
        var journal = new List<string>();
        bool fail = true;
        Action first = () => journal.Add("first");
        loop.OnUpdate += first;
        loop.OnUpdate += () =>
        {
            if (fail)
            {
                fail = false;
                throw new InvalidOperationException("broken subscriber");
            }
        };
        loop.OnUpdate += () => journal.Add("third");
        loop.OnUpdate += first;
        // Takes off the copy added last. The first frame then logs "first" and breaks off at the
        // exception; the second logs "first" and "third". Had the earlier copy gone, "first" would
        // come after "third".
        loop.OnUpdate -= first;

        host.Step();
        host.Step();

        Assert.Equal(["first", "first", "third"], journal);
        Assert.Contains(host.LoggedErrors, e => e.Contains("broken subscriber", StringComparison.Ordinal));
    }

    [Fact]
    public void Subscribe_FromManyThreadsAtOnce_KeepsEverySubscription()
    {
        using var host = TestHost.Create();
        GameLoop loop = GameLoop.Ins;
        int calls = 0;
        Parallel.For(0, 8, _ =>
        {
            for (int i = 0; i < 250; i++)
            {
                // Eight rounds of 250 make 2000 subscriptions. If two threads overwrote each
                // other's addition, fewer calls would be counted.
                loop.OnUpdate += () => Interlocked.Increment(ref calls);
            }
        });

        host.Step();

        Assert.Equal(2000, calls);
    }

    [Fact]
    public void Ins_AcrossASingleSceneLoad_IsTheSameLiveComponent()
    {
        using var host = TestHost.Create();
        SceneManager.Register("GameLoopTests.Next", _ => { });
        GameLoop first = GameLoop.Ins;
        int updates = 0;
        first.OnUpdate += () => updates++;

        // A single load replaces the current scene, so the component must not go down with it. One
        // update in the following step shows that its subscriber was kept.
        SceneManager.LoadScene("GameLoopTests.Next");
        host.Step();

        Assert.Same(first, GameLoop.Ins);
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, updates);
    }
}
