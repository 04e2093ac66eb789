/*
 * Runs the whole game in a sandbox to check both ends of saving: SaveData copies the balls on the
 * table into the saved list, and a damaged settings file is reported to the player on the next
 * start.
 */
using System;
using System.IO;
using System.Linq;
using Carom.Engine.Storage;
using GamePlay.Game.Controller;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Player;

/// <summary>How the running game's player data reaches the disk.</summary>
public sealed class PlayerDataSavingTests : IDisposable
{
    private readonly GameSandbox game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void SaveData_WithManyBalls_ChangesTheSavedListOnce()
    {
        GameCtrl ctrl = game.Enter();
        for (int i = 0; i < 40; i++)
        {
            ctrl.GenBall(1 + (i % 4));
        }

        int changes = 0;
        // Listening starts after the balls exist, so only SaveData is counted. Clearing the list
        // and adding 40 levels one by one would give 41 changes, not 1.
        game.User.LevelBall.AddRawListener(_ => changes++);

        ctrl.SaveData();

        Assert.Equal(1, changes);
        Assert.Equal(ctrl.Balls.Select(b => b.BallLevel), game.User.LevelBall);
    }

    [Fact]
    public void StoreNotice_IsShownAsAToastOnce_WhenTheWindowsAreThere()
    {
        game.Enter();
        // Saving first leaves no pending change that could replace the damaged text when the run
        // ends.
        game.User.Save();
        string file = Path.Combine(game.Engine.DataDir, KeyValueSettings.FileName);
        File.WriteAllText(file, "{\"version\":1,\"entries\":{\"_GLOBAL_.GameMoney\":{\"t\":5}}}");
        game.Restart();
        game.Enter();
        game.Advance(0.5);

        string toast = Assert.Single(game.Windows.Toasts, t => t.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains("afresh", toast, StringComparison.Ordinal);
    }
}
