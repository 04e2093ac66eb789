/*
 * Checks what buying and being rewarded do to the player's money, purchase counters and next
 * prices. Each case starts with 3000 coins inside an EngineSandbox, and the shop and the
 * assertions share one UserManager: a test may set the money there, calls the shop, then reads
 * money and counters back. PriceOf rises with those counters, so a higher next price also shows
 * that the purchase was counted. Merges are charged through ChargeMerge, the other items through
 * TryBuy or GrantReward.
 */
using System;
using GamePlay.Game.Economy;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Economy;

public sealed class ShopTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();
    private readonly UserManager user;
    private readonly Shop shop;

    public ShopTests()
    {
        // The field initializer has already built the sandbox at this point, so UserManager.Ins is
        // read with it in place. xUnit builds a new instance of the class for each case.
        user = UserManager.Ins;
        shop = new Shop(user);
    }

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void TryBuy_BallWithStartingMoney_Leaves2908AndNextCosts100()
    {
        Assert.True(shop.TryBuy(ShopItem.Ball));

        Assert.Equal(2908f, user.GameMoney.Value);
        Assert.Equal(1f, user.GenBallTimes.Value);
        Assert.Equal(100f, shop.PriceOf(ShopItem.Ball));
    }

    /// <summary>
    /// The indicator shows for money up to and including the price, while buying needs money at or
    /// above it, so at exactly 92 both are true.
    /// </summary>
    [Fact]
    public void TryBuy_MoneyExactlyThePrice_ShowsTheIndicatorYetBuysDownToZero()
    {
        user.GameMoney.Value = 92;

        Assert.True(shop.IsNeedMoneyShown(ShopItem.Ball));
        Assert.True(shop.CanAfford(ShopItem.Ball));
        Assert.True(shop.TryBuy(ShopItem.Ball));
        Assert.Equal(0f, user.GameMoney.Value);
    }

    /// <summary>
    /// First prices are 92 for a ball, 300 for a merge and 105 for an upgrade: 91 coins cannot buy
    /// a ball, 93 can, and 300 buys a merge with its indicator still showing.
    /// </summary>
    [Theory]
    [InlineData(ShopItem.Ball, 91L, true, false)]
    [InlineData(ShopItem.Ball, 93L, false, true)]
    [InlineData(ShopItem.Merge, 300L, true, true)]
    [InlineData(ShopItem.Merge, 301L, false, true)]
    [InlineData(ShopItem.DamageUpgrade, 104L, true, false)]
    [InlineData(ShopItem.IncomeUpgrade, 3000L, false, true)]
    public void Indicators_AroundThePrice_FollowMoneyAgainstPrice(ShopItem item, long money, bool shown, bool affordable)
    {
        user.GameMoney.Value = money;

        Assert.Equal(shown, shop.IsNeedMoneyShown(item));
        Assert.Equal(affordable, shop.CanAfford(item));
    }

    [Theory]
    [InlineData(ShopItem.Ball)]
    [InlineData(ShopItem.DamageUpgrade)]
    [InlineData(ShopItem.IncomeUpgrade)]
    public void TryBuy_MoneyShort_ChangesNothing(ShopItem item)
    {
        user.GameMoney.Value = 50;

        Assert.False(shop.TryBuy(item));

        Assert.Equal(50f, user.GameMoney.Value);
        // One zero sum stands for three checks, which works as long as no counter goes below zero.
        Assert.Equal(0f, user.GenBallTimes.Value + user.DamageUpgradeTimes.Value + user.MoneyUpgradeTimes.Value);
    }

    [Fact]
    public void TryBuy_UpgradesInTurn_RaiseOnlyTheirOwnCounterAndPrice()
    {
        Assert.True(shop.TryBuy(ShopItem.DamageUpgrade));
        Assert.True(shop.TryBuy(ShopItem.DamageUpgrade));
        Assert.True(shop.TryBuy(ShopItem.IncomeUpgrade));

        // Damage costs 105, then 150, then 285. Income has its own counter, so its first price is
        // still 105, and 2640 coins are left.
        Assert.Equal(3000f - 105f - 150f - 105f, user.GameMoney.Value);
        Assert.Equal(2f, user.DamageUpgradeTimes.Value);
        Assert.Equal(1f, user.MoneyUpgradeTimes.Value);
        Assert.Equal(285f, shop.PriceOf(ShopItem.DamageUpgrade));
        Assert.Equal(150f, shop.PriceOf(ShopItem.IncomeUpgrade));
    }

    [Fact]
    public void GrantReward_IncomeUpgrade_KeepsMoneyAndRaisesNextPriceTo150()
    {
        shop.GrantReward(ShopItem.IncomeUpgrade);

        Assert.Equal(3000f, user.GameMoney.Value);
        Assert.Equal(150f, shop.PriceOf(ShopItem.IncomeUpgrade));
    }

    [Theory]
    [InlineData(false, 2700f)]
    [InlineData(true, 3000f)]
    public void ChargeMerge_PaidOrRewarded_RaisesTheCounterAndTakesMoneyOnlyWhenPaid(bool isReward, float moneyAfter)
    {
        // Read before the charge, which raises MergeTimes and with it the price from 300 to 320.
        float price = shop.PriceOf(ShopItem.Merge);

        shop.ChargeMerge(price, isReward);

        Assert.Equal(moneyAfter, user.GameMoney.Value);
        Assert.Equal(1f, user.MergeTimes.Value);
        Assert.Equal(320f, shop.PriceOf(ShopItem.Merge));
    }

    [Fact]
    public void Merge_ThroughTryBuyOrGrantReward_IsRejected()
    {
        Assert.Throws<ArgumentException>(() => shop.TryBuy(ShopItem.Merge));
        Assert.Throws<ArgumentException>(() => shop.GrantReward(ShopItem.Merge));
        Assert.Equal(0f, user.MergeTimes.Value);
    }

    [Fact]
    public void NoteBallAttempt_FirstAndLater_ShowsTheSecondHintOnlyOnce()
    {
        Assert.True(shop.NoteBallAttempt());
        Assert.True(user.HasShowGuideOne.Value);
        Assert.True(user.HasShowGuideTwo.Value);
        Assert.False(shop.NoteBallAttempt());
        Assert.False(shop.NoteBallAttempt());
    }

    [Fact]
    public void Purchase_IsSaved_AndSurvivesARestart()
    {
        shop.TryBuy(ShopItem.Ball);
        shop.GrantReward(ShopItem.DamageUpgrade);

        sandbox.Restart();
        // The user and shop fields belong to the run before the restart, so the checks need a new
        // Shop on the new UserManager.Ins. Only the ball was paid for: 3000 - 92 = 2908.
        var restored = new Shop(UserManager.Ins);

        Assert.Equal(2908f, UserManager.Ins.GameMoney.Value);
        Assert.Equal(100f, restored.PriceOf(ShopItem.Ball));
        Assert.Equal(150f, restored.PriceOf(ShopItem.DamageUpgrade));
    }
}
