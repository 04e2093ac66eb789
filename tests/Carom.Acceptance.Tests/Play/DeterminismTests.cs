using System.Globalization;
using Carom.Acceptance.Tests.TestSupport;
using GamePlay.Game.DebugTools;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// A minute of play from a seed, with purchases and boosts at fixed frames, ends in the same
/// state every time: level, money, counters, saved data, every block's hit points, and every
/// ball's level, place and heading to the last bit.
/// </summary>
[Collection(PlayedGameCollection.Name)]
public sealed class DeterminismTests(PlayedGame game)
{
    [Fact]
    public void SixtySecondsOfSeededPlay_TwiceFromTheSameSeed_EndsInTheSameState()
    {
        // Whatever an earlier test left pending (a settle window's timer, a boost) runs out first.
        game.Begin(1);
        game.Advance(3);

        (string first, string firstState) = Play(seed: 7);
        (string second, string secondState) = Play(seed: 7);
        Assert.Equal(firstState, secondState);
        (string other, _) = Play(seed: 8);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        Assert.Contains("money=", firstState);
        Assert.DoesNotContain("money=" + 3000f.ToString("R", CultureInfo.InvariantCulture) + ";", firstState);
    }

    private (string Hash, string State) Play(int seed)
    {
        game.Begin(1, [1, 1, 1, 1, 1, 1, 1, 1], money: 3000, seed: seed);
        UserManager user = PlayedGame.User;
        user.GenBallTimes.Value = 0f;
        user.MergeTimes.Value = 0f;
        user.DamageUpgradeTimes.Value = 0f;
        user.MoneyUpgradeTimes.Value = 0f;
        GameContext context = PlayedGame.Context;
        context.BallSpeed.Value = GameContext.NormalBallSpeed;
        for (int frame = 1; frame <= 3600; frame++)
        {
            switch (frame)
            {
                case 300:
                case 1500:
                    game.Click(PlayedGame.MainWindow, "BtnAddBall");
                    break;
                case 900:
                    game.Click(PlayedGame.MainWindow, "BtnMerge");
                    break;
                case 1200:
                    game.Click(PlayedGame.MainWindow, "BtnPower");
                    break;
                case 2000:
                    // As a held pointer does: fast for a while.
                    PlayedGame.Ctrl.AddSpeedOnTime(2f);
                    break;
            }

            game.Host.Step();
        }

        string state = PlayState.Describe(context, user, PlayedGame.Ctrl.Balls);
        return (PlayState.Hash(state), state);
    }
}
