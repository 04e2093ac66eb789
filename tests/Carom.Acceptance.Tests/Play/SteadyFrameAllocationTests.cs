using System;
using System.Collections.Generic;
using System.IO;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using Carom.Framework.Core;
using Carom.Framework.Services.Prefs;
using Carom.SaveWriter;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The real game at level 1 with many balls busy on the blocks (hits, money, blinks, sparks,
/// floating numbers, the hit sound, the main window's labels counting up), once its buffers have
/// grown: a frame between two saves makes nothing on the managed heap. The bytes are counted on
/// this thread only, so other tests running meanwhile do not count.
/// </summary>
[Collection(InProcessBootCollection.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-steady-" + Guid.NewGuid().ToString("N"));
    private readonly bool console = EngineLog.ConsoleEnabled;

    public SteadyFrameAllocationTests() => EngineLog.ConsoleEnabled = false;

    [Theory]
    [InlineData(60)]
    [InlineData(600)]
    public void SteadyFrames_BetweenSaves_AllocateNothing(int balls)
    {
        using var host = new HeadlessHost(dir);
        GameCtrl ctrl = BusyLevel(host, balls);
        long moneyBefore = UserManager.Ins.GameMoney.Value;

        // Long enough for every kind of frame to have run and every buffer to have grown.
        host.RunFrames(900);

        // Written now, the next save falls due a second after the next change: none comes in
        // the frames counted.
        KeyValueSettings.Save();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(UserManager.Ins.GameMoney.Value > moneyBefore, "the balls hit blocks and earned money");
        Assert.True(KeyValueSettings.HasUnsavedChanges, "the counted frames changed what is saved");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Frames in which the settings are written: the balls change the money in nearly every
    /// counted frame, so the store writes once a second, as in busy play, and with a purchase
    /// made just before the counted frames its changed ball list is written in them too. The
    /// writes (each changed item's text, its cipher and Base64 text, the stored entry, the
    /// document, the temporary file, its flush and its move over the old one) reuse what the
    /// writes before them grew and make nothing. A purchase and its save ran twice before, so
    /// the ball list's buffers have room for one ball more, as they have in play but when the
    /// list outgrows twice what it needed last.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFrames_WithSaves_AllocateNothing(bool purchaseBefore)
    {
        using var host = new HeadlessHost(dir);
        GameCtrl ctrl = BusyLevel(host, 60);
        int writes = 0;
        KeyValueSettings.AddCommitHandler(() => writes++);

        // Every kind of frame, purchases and a few saves run first: the kept buffers have grown.
        for (int purchase = 0; purchase < 2; purchase++)
        {
            host.RunFrames(450);
            Buy(ctrl);
        }

        host.RunFrames(120);
        KeyValueSettings.Save();
        if (purchaseBefore)
        {
            // Its new ball starts in the frames after it; the save it causes falls due later.
            Buy(ctrl);
            host.RunFrames(2);
        }

        Preferences store = UserManager.Ins.Preferences;
        int storedBalls = store.GetObject<List<int>>(nameof(UserManager.LevelBall))!.Count;
        long storedMoney = store.GetObject<long>(nameof(UserManager.GameMoney));
        int writesBefore = writes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int counted = writes - writesBefore;

        Assert.True(counted >= 3, $"the counted frames wrote the settings ({counted} writes)");
        Assert.True(store.GetObject<long>(nameof(UserManager.GameMoney)) > storedMoney, "the balls earned money, and it was written");
        Assert.Equal(purchaseBefore ? ctrl.Balls.Count - 1 : ctrl.Balls.Count, storedBalls);
        Assert.Equal(ctrl.Balls.Count, store.GetObject<List<int>>(nameof(UserManager.LevelBall))!.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>Level 1 with <paramref name="balls"/> balls busy on blocks that do not fall, under a countdown that does not end.</summary>
    private static GameCtrl BusyLevel(HeadlessHost host, int balls)
    {
        GameBoot.Start();
        GameCtrl ctrl = GameBoot.WaitForLevel(host);
        while (ctrl.Balls.Count < balls)
        {
            ctrl.GenBall(1);
        }

        ctrl.SaveData();
        GameContext context = Context.GetContext<GameContext>()!;
        foreach (BaseObstacle obstacle in context.Obstacles)
        {
            obstacle.Hp.Value = 1_000_000_000;
        }

        context.TimeDown.Value = 1e9f;

        // The money label grows its text mesh once, the first time its figure reaches a longer
        // form (10.0k from the starting money): the money starts past that, so that growth,
        // which comes at a moment that depends on the hits, falls outside the frames counted.
        UserManager.Ins.GameMoney.Value = 5_000_000L;
        return ctrl;
    }

    private static void Buy(GameCtrl ctrl)
    {
        ctrl.GenBall(1);
        ctrl.SaveData();
    }

    public void Dispose()
    {
        EngineLog.ConsoleEnabled = console;
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }
}
