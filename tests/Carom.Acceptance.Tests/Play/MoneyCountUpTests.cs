/*
 * Drives the shared played game through its console and buttons, and compares the number the main
 * window holds, and the text it draws, with the user's money. Each test calls Begin to set the
 * level and money, causes a change, then steps the host frame by frame. The motion setting lives
 * on the shared user, so Dispose turns it off again after each case.
 */
using System;
using Carom.Acceptance.Tests.TestSupport;
using GamePlay.Game.Economy;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The money label in the running window: it counts a gain up to the exact total, or jumps there with motion reduced.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class MoneyCountUpTests(PlayedGame game) : IDisposable
{
    public void Dispose() => PlayedGame.User.ReduceMotion.Value = false;

    [Theory]
    [InlineData(false, 1000L, 999_999_000L)]
    [InlineData(true, 1000L, 999_999_000L)]
    [InlineData(false, 999_999_999_000L, 1_000L)]
    [InlineData(true, 999_999_999_000L, 1_000L)]
    [InlineData(false, 999_000_000_000L, 2_000_000_000L)]
    public void MoneyLabel_GainFromTheConsole_CountsUpToTheTotal_OrJumpsWithMotionReduced(bool reduceMotion, long before, long gain)
    {
        // No balls: nothing else pays while the label rolls.
        game.Begin(7, [], money: before);
        PlayedGame.User.ReduceMotion.Value = reduceMotion;
        var main = (Window_Main)PlayedGame.MainWindow!;
        long total = before + gain;

        PlayedGame.Run("AddGameMoney " + gain);
        game.Host.Step();

        Assert.Equal(total, PlayedGame.User.GameMoney.Value);
        if (reduceMotion)
        {
            Assert.Equal(total, main.ShownMoney);
        }
        else
        {
            // One frame must not reach the total: from 1,000 with a gain of 999,999,000 the label
            // may show 1,000 up to 999,999,999.
            Assert.InRange(main.ShownMoney, before, total - 1);
        }

        long last = main.ShownMoney;
        for (int frame = 0; frame < 120; frame++)
        {
            Assert.Equal(LabelTexts.Money(main.ShownMoney), PlayedGame.TextAt(main, "Money/TxtMoney"));
            game.Host.Step();
            // The figure may neither fall back nor overshoot. With motion reduced, last already
            // equals the total, so the range is that one value.
            Assert.InRange(main.ShownMoney, last, total);
            last = main.ShownMoney;
        }

        Assert.Equal(total, main.ShownMoney);
        Assert.Equal(LabelTexts.Money(total), PlayedGame.TextAt(main, "Money/TxtMoney"));
    }

    [Fact]
    public void MoneyLabel_PurchaseWhileCountingUp_ShowsTheMoneyLeftAtOnce()
    {
        game.Begin(7, [], money: 100);
        var main = (Window_Main)PlayedGame.MainWindow!;
        PlayedGame.Run("AddGameMoney 50000");
        game.Host.Step();
        // Guards the test itself: a label already at 100 + 50,000 would leave no count-up to
        // interrupt.
        Assert.True(main.ShownMoney < 50_100L, "no count-up to interrupt");

        game.Click(main, "BtnPower");

        long left = PlayedGame.User.GameMoney.Value;
        Assert.True(left < 50_100L, "the upgrade was not bought");
        Assert.Equal(left, main.ShownMoney);
        Assert.Equal(LabelTexts.Money(left), PlayedGame.TextAt(main, "Money/TxtMoney"));
    }
}
