using System.Collections.Generic;
using GamePlay.Game.Controls;

namespace GamePlay.Tests.Game.Controls;

public sealed class HoldRepeatTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Feeds one frame at a time from 0 to <paramref name="until"/> seconds: held while
    /// <paramref name="held"/> says so; each repeat spends one unit of <paramref name="money"/>,
    /// and a repeat can be paid for while a unit is left. Returns the times of the repeats.
    /// </summary>
    private static List<float> Run(HoldRepeat repeat, float until, System.Func<float, bool> held, int money = int.MaxValue)
    {
        var at = new List<float>();
        int left = money;
        for (int i = 0; i * Frame <= until; i++)
        {
            float now = i * Frame;
            if (repeat.Update(held(now), now, () => left > 0))
            {
                left--;
                at.Add(now);
            }
        }

        return at;
    }

    [Theory]
    // (seconds held, repeats expected): none before the delay, then four a second.
    [InlineData(0.1f, 0)]
    [InlineData(0.39f, 0)]
    [InlineData(0.45f, 1)]
    [InlineData(1.0f, 3)]
    [InlineData(2.45f, 9)]
    public void Update_HeldFor_RepeatsAfterTheDelayFourTimesASecond(float seconds, int expected)
    {
        List<float> at = Run(new HoldRepeat(), 3f, now => now < seconds);

        Assert.Equal(expected, at.Count);
        if (expected > 0)
        {
            Assert.InRange(at[0], HoldRepeat.Delay, HoldRepeat.Delay + Frame);
        }

        for (int i = 1; i < at.Count; i++)
        {
            Assert.InRange(at[i] - at[i - 1], HoldRepeat.Interval - Frame, HoldRepeat.Interval + Frame);
        }
    }

    [Fact]
    public void Update_MoneyRunsOut_StopsForTheRestOfTheHoldEvenWhenMoneyComesBack()
    {
        var repeat = new HoldRepeat();
        int left = 2;
        int repeats = 0;
        for (int i = 0; i * Frame <= 3f; i++)
        {
            float now = i * Frame;

            // Money comes back at 2 s: the hold had already stopped repeating.
            if (i == 120)
            {
                left = 100;
            }

            if (repeat.Update(true, now, () => left > 0))
            {
                left--;
                repeats++;
            }
        }

        Assert.Equal(2, repeats);

        // A new hold repeats again.
        repeat.Update(false, 3.1f, () => true);
        Assert.Single(Run(repeat, 0.5f, _ => true, money: 100));
    }

    [Fact]
    public void TakeRepeated_AfterAHoldThatRepeated_IsTrueOnce_AndATapIsNeverARepeat()
    {
        var repeat = new HoldRepeat();
        Run(repeat, 1f, now => now < 0.5f);
        Assert.True(repeat.TakeRepeated());
        Assert.False(repeat.TakeRepeated());

        // A short tap after it: the click it ends in buys.
        repeat.Update(true, 2f, () => true);
        repeat.Update(false, 2.1f, () => true);
        Assert.False(repeat.TakeRepeated());
    }

    [Fact]
    public void Update_WhenOutOfMoneyFromTheStart_AsksOnlyOnce()
    {
        var repeat = new HoldRepeat();
        int asked = 0;
        for (int i = 0; i * Frame <= 2f; i++)
        {
            repeat.Update(true, i * Frame, () =>
            {
                asked++;
                return false;
            });
        }

        Assert.Equal(1, asked);
        Assert.False(repeat.Repeated);
    }
}
