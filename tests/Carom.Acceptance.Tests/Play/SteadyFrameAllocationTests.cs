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

    public void Dispose()
    {
        EngineLog.ConsoleEnabled = console;
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }
}
