using System;
using System.IO;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Headless;
using Carom.Engine.Platform;
using Carom.Engine.Storage;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using Carom.SaveWriter;
using GamePlay.Game.Controller;
using GamePlay.Game.Obstacle;
using GamePlay.Game.Player;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The game booted from a save left hours ago on a later level: the away-earnings window opens
/// over the main window and holds the game still, and the main window behind it already shows the
/// saved level's own figures.
/// </summary>
[Collection(InProcessBootCollection.Name)]
public sealed class AwayBootTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "carom-away-" + Guid.NewGuid().ToString("N"));
    private readonly bool console = EngineLog.ConsoleEnabled;

    public AwayBootTests() => EngineLog.ConsoleEnabled = false;

    [Theory]
    [InlineData(2, false)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void Boot_AwaySaveOnALaterLevel_ProgressBarShowsThatLevelWhileTheAwayWindowIsOpen(int level, bool firstOpen)
    {
        // A level whose total reads differently from the first level's, or the test shows nothing.
        Assert.NotEqual(Window_Main.ProgressText(LevelHp.Total(1), LevelHp.Total(1)), Window_Main.ProgressText(LevelHp.Total(level), LevelHp.Total(level)));
        using (var host = new HeadlessHost(dir))
        {
            UserManager user = UserManager.Ins;
            user.GameLevel.Value = level;
            user.IsFirseOpen.Value = firstOpen;
            user.IncomeAtClose.Value = 10d;
            user.ClosedAt.Value = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - (2L * 60L * 60L * 1000L);
            KeyValueSettings.Save();
            host.Step();
        }

        using (var host = new HeadlessHost(dir))
        {
            GameBoot.Start();
            GameBoot.WaitForLevel(host);
            Assert.True(host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 600), "no away window");
            // A few frames under the away window: it holds the game, so no hit moves the bar.
            host.RunFrames(30);
            Assert.NotNull(UIManager.Ins.Get<Window_Away>());
            View main = Assert.IsType<Window_Main>(UIManager.Ins.Get<Window_Main>());

            // The level's own total, and what its pieces have left (they share the total out
            // whole, and the balls may hit before the away window holds the game).
            int total = LevelHp.Total(level);
            long remaining = 0L;
            foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles)
            {
                remaining += obstacle.Hp.Value;
            }

            Assert.InRange(remaining, (long)(total * 0.9), total);
            Assert.Equal(total, PlayedGame.Context.CurLevelHpTotal.Value);
            Assert.Equal(Window_Main.ProgressText(remaining, total), PlayedGame.TextAt(main, "Slider/TxtSlider"));
            CustomSlider slider = main.Go!.Transform.Find("Slider")!.SceneObject.GetComponent<CustomSlider>()!;
            Assert.Equal((float)remaining / total, slider.Value, 3);
            Assert.Empty(host.LoggedErrors);
        }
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
