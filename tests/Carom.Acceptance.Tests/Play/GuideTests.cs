/*
 * Sets up balls and money, asks for a tutorial hand through its flag in the game's state, steps a
 * frame so the main window refreshes, and reads whether the hand is active. GuideTwo is the hand
 * at the merge button and GuideOne the one at the ball button. The purchase counts are reset
 * first, because the prices depend on them.
 */
using Carom.Acceptance.Tests.TestSupport;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The tutorial's hands point only at a button that is there and that the money pays, and come back when it is.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class GuideTests(PlayedGame game)
{
    /// <summary>
    /// Each of the last two rows takes away one condition of the first: the pair, or the money, as
    /// 200 is below the first merge's price.
    /// </summary>
    [Theory]
    [InlineData("a pair and the money for the merge", new[] { 1, 1, 2 }, 3000L, true)]
    [InlineData("no pair: the merge button is hidden", new[] { 1, 2, 3 }, 3000L, false)]
    [InlineData("a pair but not the merge's price", new[] { 1, 1, 2 }, 200L, false)]
    public void MergeGuide_ShowsOnlyWithItsButtonShownAndAffordable(string what, int[] balls, long money, bool shown)
    {
        game.Begin(3, balls, money);
        PlayedGame.User.MergeTimes.Value = 0f;
        PlayedGame.Context.CurrShowGuideTwo.Value = true;
        game.Host.Step();

        Assert.True(shown == PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideTwo"), what);
    }

    [Fact]
    public void MergeGuide_AfterItsButtonHides_ComesBackWithTheNextPair()
    {
        // Merging the two 1s gives 2 and 3, which leaves no pair.
        game.Begin(3, [1, 1, 3], 3000L);
        PlayedGame.User.MergeTimes.Value = 0f;
        PlayedGame.Context.CurrShowGuideTwo.Value = true;
        game.Host.Step();
        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideTwo"));

        // The merge takes the only pair: the button hides, and its hand with it.
        game.Click(PlayedGame.MainWindow, "BtnMerge");
        game.Host.Step();
        Assert.False(PlayedGame.ActiveAt(PlayedGame.MainWindow, "BtnMerge"));
        Assert.False(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideTwo"));

        // Two new 1s make a pair again. The guide's flag is not set a second time, so the hand has
        // to return by itself.
        PlayedGame.Ctrl.GenBall(1);
        PlayedGame.Ctrl.GenBall(1);
        PlayedGame.Ctrl.SaveData();
        game.Host.Step();
        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "BtnMerge"));
        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideTwo"));
    }

    [Fact]
    public void BallGuide_HidesWhileTheMoneyIsShortOfTheBall_AndShowsAgainOnceItPays()
    {
        game.Begin(3, money: 50L);
        PlayedGame.User.GenBallTimes.Value = 0f;
        PlayedGame.User.HasShowGuideOne.Value = false;
        game.Host.Step();
        Assert.False(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideOne"));

        // Exactly the first ball's price: money equal to the price is enough for the hand, while
        // 50 was not.
        PlayedGame.User.GameMoney.Value = 92L;
        game.Host.Step();

        Assert.True(PlayedGame.ActiveAt(PlayedGame.MainWindow, "GuideOne"));
    }
}
