using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.CompilerServices;
using Carom.Engine.Scene;
using GamePlay.Game.Ball;
using GamePlay.Game.Controller;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Ball;

/// <summary>
/// The bounds watch must not keep a ball that has gone: its waiting check would otherwise hold
/// the ball's whole object tree until the check falls due, which at a new level is every ball of
/// the old level for a full check period.
/// </summary>
public sealed class BoundsWatchTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> WaysToGo => ["one ball destroyed", "every ball at a new level"];

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void GoneBalls_BeforeTheirNextCheck_AreNotKeptAlive(string way)
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        List<WeakReference> gone = way == "one ball destroyed" ? DestroyLoneBall(ctrl) : StartNewLevel(ctrl);
        game.Step();

        // The checks of the gone balls have not fallen due yet: only the watch's queue could hold them.
        Assert.True(ctrl.BoundsWatch.Count >= gone.Count, "the checks already ran, so the test proves nothing");
        for (int i = 0; i < 2; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.Equal(0, gone.Count(w => w.IsAlive));
    }

    [Fact]
    public void DestroyedBall_ItsCheckComesDue_IsDroppedAndTheOthersGoOn()
    {
        GameCtrl ctrl = game.Enter();
        game.Step();
        int watched = ctrl.BoundsWatch.Count;
        DestroyLoneBall(ctrl);
        game.Step();
        Assert.Equal(watched + 1, ctrl.BoundsWatch.Count);

        game.Advance(BaseBall.BoundsCheckSeconds + 0.5);

        Assert.Equal(watched, ctrl.BoundsWatch.Count);
    }

    /// <summary>A watched ball that is in no list of the controller, destroyed: only the watch knew it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> DestroyLoneBall(GameCtrl ctrl)
    {
        var obj = new SceneObject("LoneBall");
        obj.Transform.SetParent(ctrl.Transform, false);
        BaseBall ball = obj.AddComponent<BaseBall>();
        game.Step();
        Assert.True(ball.IsWatched);
        SceneObject.Destroy(obj);
        return [new WeakReference(ball), new WeakReference(obj)];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> StartNewLevel(GameCtrl ctrl)
    {
        for (int i = 0; i < 20; i++)
        {
            ctrl.GenBall(1);
        }

        game.Step();
        List<WeakReference> old = [.. ctrl.Balls.Select(b => new WeakReference(b))];
        Assert.True(ctrl.Balls.All(b => b.IsWatched));
        ctrl.LevelInit(game.User.GameLevel.Value + 1, true);
        return old;
    }
}
