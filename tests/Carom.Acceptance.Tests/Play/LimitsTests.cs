/*
 * Pushes the running game to its numeric edges: the highest level, the ends of the money range,
 * level numbers that do not exist and a full field of balls. Input goes in through the windows or
 * as console lines given to CommandRegistry, and the tests check both the reply and the state left
 * behind. Each test calls Begin first, because the game is shared.
 */
using System;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Commands;
using GamePlay.Game.Controller;
using GamePlay.Game.Limits;
using GamePlay.Game.Obstacle;

namespace Carom.Acceptance.Tests.Play;

/// <summary>Values that come from the console or grow level by level stay in range in the running game.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class LimitsTests(PlayedGame game)
{
    /// <summary>
    /// A won level is left by the press or by the wait, a lost one by the wait. A press after a
    /// loss is not a row, since it restarts the level and does not count up.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void EndingTheLastLevel_StaysOnIt_NeverWrapsToANegativeLevel(bool won, bool press)
    {
        // One more than this overflows an int to -2147483648.
        game.Begin(int.MaxValue);
        if (won)
        {
            foreach (BaseObstacle obstacle in PlayedGame.Context.Obstacles.ToList())
            {
                obstacle.Hp.Value = 0;
            }
        }
        else
        {
            PlayedGame.Context.TimeDown.Value = 0.001f;
        }

        Assert.True(game.Host.RunUntil(() => PlayedGame.SettleWindow is { Go: not null }, 30), "no settle window");
        if (press)
        {
            game.Click(PlayedGame.SettleWindow, "BtnContinue");
        }
        else
        {
            // Longer than the two seconds after which the window moves on by itself.
            game.Advance(2.2);
        }

        Assert.Null(PlayedGame.SettleWindow);
        Assert.Equal(int.MaxValue, PlayedGame.User.GameLevel.Value);
        Assert.Equal((float)LevelHp.Total(int.MaxValue), PlayedGame.Context.CurLevelHpTotal.Value);
        Assert.Equal("Level 2147483647", PlayedGame.TextAt(PlayedGame.MainWindow, "TxtLevel"));
    }

    /// <summary>
    /// The rows come in pairs around each end. 100 - 101 = -1 is held at 0, while 100 - 100 = 0 is
    /// in range and not reported. At the top, adding 5 passes 10^18 by 3 and is held, while adding
    /// 2 lands exactly on it. 100 + 2147483647 = 2147483747 no longer fits an int, so the sum has
    /// to be made in a long.
    /// </summary>
    [Theory]
    [InlineData(100L, "-2147483648", 0L, true)]
    [InlineData(100L, "-101", 0L, true)]
    [InlineData(100L, "-100", 0L, false)]
    [InlineData(100L, "2147483647", 2147483747L, false)]
    [InlineData(999_999_999_999_999_998L, "5", 1_000_000_000_000_000_000L, true)]
    [InlineData(999_999_999_999_999_998L, "2", 1_000_000_000_000_000_000L, false)]
    public void AddGameMoney_HoldsTheMoneyInRangeAndSaysSo(long money, string amount, long expected, bool held)
    {
        game.Begin(1, money: money);

        ConsoleResult result = CommandRegistry.Execute("AddGameMoney " + amount);

        // A held amount still counts as success; only the message tells that it was cut.
        Assert.True(result.Success, result.Message);
        Assert.Equal(expected, PlayedGame.User.GameMoney.Value);
        Assert.Equal(held, result.Message.Contains("held at", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', result.Message);
    }

    /// <summary>
    /// The first two numbers are valid Int32 values that the command itself refuses. 2147483648 is
    /// one above the largest Int32, so it fails while the argument is parsed and the reply shows
    /// the usage instead.
    /// </summary>
    [Theory]
    [InlineData("StepToLevel 0", "StepToLevel failed: there is no level 0: levels start at 1.")]
    [InlineData("StepToLevel -2147483648", "StepToLevel failed: there is no level -2147483648: levels start at 1.")]
    [InlineData("StepToLevel 2147483648", "\"2147483648\" is not a whole number for c. Usage: StepToLevel <c:Int32>")]
    public void StepToLevel_OutOfRange_FailsInOneLineAndKeepsTheLevel(string line, string message)
    {
        game.Begin(3);

        ConsoleResult result = CommandRegistry.Execute(line);

        Assert.False(result.Success);
        Assert.Equal(message, result.Message);
        Assert.Equal(3, PlayedGame.User.GameLevel.Value);
    }

    [Fact]
    public void BuyingABall_OnAFullField_TakesNoMoneyAndAddsNoBall()
    {
        // Plenty of money, so that the full field and not the price is what stops the purchase.
        game.Begin(1, money: 1_000_000);
        // Fills only the places still free, counting the balls the level began with.
        Assert.True(CommandRegistry.Execute("AddBalls " + (GameLimits.MaxBalls - PlayedGame.Ctrl.Balls.Count) + " 1").Success);
        Assert.Equal(GameLimits.MaxBalls, PlayedGame.Ctrl.Balls.Count);

        float bought = PlayedGame.User.GenBallTimes.Value;
        long money = PlayedGame.User.GameMoney.Value;

        game.Click(PlayedGame.MainWindow, "BtnAddBall");
        game.Advance(0.1);

        Assert.Equal(GameLimits.MaxBalls, PlayedGame.Ctrl.Balls.Count);
        // The count of purchases sets the next price, so a refused purchase must not raise it.
        Assert.Equal(bought, PlayedGame.User.GenBallTimes.Value);
        // The balls play on for 0.1 s and may earn, so the money may have grown but must not have
        // shrunk.
        Assert.True(PlayedGame.User.GameMoney.Value >= money, "the full field still took money");
        Assert.Equal(GameLimits.MaxBalls, PlayedGame.User.LevelBall.Count);
    }
}
