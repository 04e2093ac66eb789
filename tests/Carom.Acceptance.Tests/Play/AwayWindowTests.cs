using Carom.Acceptance.Tests.TestSupport;
using Carom.Framework.UI.Core;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The away-earnings window in the played game: it shows the coins and pays them.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class AwayWindowTests(PlayedGame game)
{
    [Fact]
    public void Collect_PaysTheOfferedCoins_AndCloses()
    {
        game.Begin(3, money: 1000L);
        UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(1234L));
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 30), "no away window");
        View? away = UIManager.Ins.Get<Window_Away>();
        Assert.Equal("+1.2k", PlayedGame.TextAt(away, "Bg/TxtAmount"));

        game.Click(away, "Bg/BtnCollect");
        game.Host.RunFrames(2);

        Assert.Equal(2234L, PlayedGame.User.GameMoney.Value);
        Assert.Null(UIManager.Ins.Get<Window_Away>());
    }
}
