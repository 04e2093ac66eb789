using System;
using Carom.Framework.Observable;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Economy;

/// <summary>
/// The money side of the four shop actions, over the player data: prices from the purchase
/// counters, the affordability tests the shop buttons show, and the purchases themselves. What
/// a purchase makes (a ball, a merged pair) is the caller's to do. The player data's items are
/// read afresh on every call, since loading replaces them. Main thread only.
/// </summary>
public sealed class Shop
{
    private readonly UserManager user;

    public Shop(UserManager user)
    {
        this.user = user ?? throw new ArgumentNullException(nameof(user));
    }

    /// <summary>
    /// The shop over <paramref name="user"/>, the same instance on every call with the same player
    /// data in one engine runtime: a shop holds nothing but the player data, so callers on a hot path need not make one.
    /// </summary>
    public static Shop For(UserManager user)
    {
        ArgumentNullException.ThrowIfNull(user);
        Last last = Carom.Engine.Loop.EngineRuntime.Services.Get<Last>();
        Shop? shop = last.Shop;
        if (shop is null || !ReferenceEquals(shop.user, user))
        {
            shop = new Shop(user);
            last.Shop = shop;
        }

        return shop;
    }

    /// <summary>The price of the next purchase of <paramref name="item"/>.</summary>
    public float PriceOf(ShopItem item) => Prices.Of(item, CounterOf(item).Value);

    /// <summary>Whether the money pays the next <paramref name="item"/>: money at least the price.</summary>
    public bool CanAfford(ShopItem item) => user.GameMoney.Value >= (double)PriceOf(item);

    /// <summary>
    /// Whether the button of <paramref name="item"/> shows its need-money indicator: whenever the
    /// money does not exceed the price, so also when it equals the price and still pays.
    /// </summary>
    public bool IsNeedMoneyShown(ShopItem item) => !(user.GameMoney.Value > (double)PriceOf(item));

    /// <summary>
    /// Buys a ball or an upgrade with money: when the money pays the price, takes it, raises the
    /// item's counter by one and returns true; otherwise changes nothing and returns false (the
    /// caller may offer a rewarded advert). A merge is paid through <see cref="ChargeMerge"/>
    /// instead, since its money is due only once a pair is found.
    /// </summary>
    public bool TryBuy(ShopItem item)
    {
        RejectMerge(item);
        float price = PriceOf(item);
        ObservableProperty<long> money = user.GameMoney;
        if (!(money.Value >= (double)price))
        {
            return false;
        }

        money.Value -= (long)price;
        CounterOf(item).Value += 1f;
        GameSounds.Buy();
        return true;
    }

    /// <summary>
    /// Grants a ball or an upgrade paid by a rewarded advert: raises its counter by one, as a
    /// purchase would, without taking money. A rewarded merge goes through <see cref="ChargeMerge"/>.
    /// </summary>
    public void GrantReward(ShopItem item)
    {
        RejectMerge(item);
        CounterOf(item).Value += 1f;
    }

    /// <summary>
    /// Pays for a pair merge that has been found: takes <paramref name="price"/> unless the merge
    /// was rewarded, then raises the merge counter by one either way. The money is not checked
    /// here: the caller has compared it with the price.
    /// </summary>
    public void ChargeMerge(float price, bool isReward)
    {
        if (!isReward)
        {
            user.GameMoney.Value -= (long)price;
            GameSounds.Buy();
        }

        user.MergeTimes.Value += 1f;
    }

    /// <summary>
    /// Records an attempt to buy a ball for the two tutorial hints: the first hint is gone for
    /// good, and the second is marked shown. Returns whether the second hint shows now: true on
    /// the first attempt ever, false on every later one.
    /// </summary>
    public bool NoteBallAttempt()
    {
        user.HasShowGuideOne.Value = true;
        if (user.HasShowGuideTwo.Value)
        {
            return false;
        }

        user.HasShowGuideTwo.Value = true;
        return true;
    }

    private ObservableProperty<float> CounterOf(ShopItem item) => item switch
    {
        ShopItem.Ball => user.GenBallTimes,
        ShopItem.Merge => user.MergeTimes,
        ShopItem.DamageUpgrade => user.DamageUpgradeTimes,
        ShopItem.IncomeUpgrade => user.MoneyUpgradeTimes,
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "Not a shop item."),
    };

    private static void RejectMerge(ShopItem item)
    {
        if (item == ShopItem.Merge)
        {
            throw new ArgumentException("A merge is paid with ChargeMerge once a pair has been found.", nameof(item));
        }
    }

    // The shop last handed out in one engine runtime.
    private sealed class Last
    {
        public Shop? Shop;
    }
}
