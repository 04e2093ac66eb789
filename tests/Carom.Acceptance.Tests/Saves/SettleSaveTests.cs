using System.IO;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Loop;
using Carom.Engine.Storage;
using GamePlay.Game.Obstacle;

namespace Carom.Acceptance.Tests.Saves;

/// <summary>The end of a level is where a player stops: its result is on disk as the result window opens.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class SettleSaveTests(PlayedGame game)
{
    [Fact]
    public void SettleWindow_Opening_WritesTheSaveAtOnce()
    {
        game.Begin(1);
        Assert.True(PlayedGame.User.Save());
        string file = Path.Combine(game.DataDir, KeyValueSettings.FileName);
        byte[] before = File.ReadAllBytes(file);

        double changedAt = Time.RealtimeSinceStartup;
        PlayedGame.User.GameMoney.Value = 123_456;
        foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
        {
            obstacle.Hp.Value = 0;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30));

        // Well before the timed write: only the window's own save can have written it.
        Assert.True(Time.RealtimeSinceStartup - changedAt < KeyValueSettings.SaveDelaySeconds / 2, "the window took too long to open for this test");
        Assert.False(KeyValueSettings.HasUnsavedChanges);
        Assert.NotEqual(before, File.ReadAllBytes(file));
    }
}
