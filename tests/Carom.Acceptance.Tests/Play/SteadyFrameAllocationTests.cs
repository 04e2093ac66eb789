using System;
using System.IO;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using Carom.Framework.Core;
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
    // What one write may still make (about 360 B measured): the changed item boxed for the
    // serializer, its text and the Base64 text of its cipher (the store keeps strings), the
    // cipher's native context and the temporary file's handle, both made by the runtime per call.
    // A write that rebuilt the document or its buffers would go far past it (about 12 KB before).
    private const long SaveFrameBudgetBytes = 512;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-steady-" + Guid.NewGuid().ToString("N"));
    private readonly bool console = EngineLog.ConsoleEnabled;

    public SteadyFrameAllocationTests() => EngineLog.ConsoleEnabled = false;

    [Theory]
    [InlineData(60)]
    [InlineData(600)]
    public void SteadyFrames_BetweenSaves_AllocateNothing(int balls)
    {
        using var host = new HeadlessHost(dir);
        GameBoot.Start();
        GameCtrl ctrl = GameBoot.WaitForLevel(host);
        while (ctrl.Balls.Count < balls)
        {
            ctrl.GenBall(1);
        }

        ctrl.SaveData();
        GameContext context = Context.GetContext<GameContext>()!;

        // Blocks that do not fall and a countdown that does not end: the level stays as it is.
        foreach (BaseObstacle obstacle in context.Obstacles)
        {
            obstacle.Hp.Value = 1_000_000_000;
        }

        context.TimeDown.Value = 1e9f;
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
    /// Frames in which the settings are written: every counted frame changes the money, so the
    /// store writes once a second, as in busy play. The save itself (the changed item's text,
    /// its cipher, the document, the temporary file and its move over the old one) reuses kept
    /// buffers and may allocate no more than <see cref="SaveFrameBudgetBytes"/> per write.
    /// </summary>
    [Fact]
    public void SteadyFrames_WithSaves_AllocateOnlyTheChangedTextAndHandlesPerWrite()
    {
        using var host = new HeadlessHost(dir);
        GameBoot.Start();
        GameCtrl ctrl = GameBoot.WaitForLevel(host);
        while (ctrl.Balls.Count < 60)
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
        int writes = 0;
        KeyValueSettings.AddCommitHandler(() => writes++);

        // Every kind of frame, and a few saves, run first: the kept buffers have grown.
        host.RunFrames(900);
        KeyValueSettings.Save();
        int writesBefore = writes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int counted = writes - writesBefore;

        Assert.True(counted >= 2, $"the counted frames wrote the settings ({counted} writes)");
        Assert.True(allocated <= counted * SaveFrameBudgetBytes, $"{allocated} B allocated in {counted} writes");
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
