using System;
using Carom.Framework.Services.Logging;
using GamePlay.Game.Ads;
using GamePlay.Game.Controller;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.Economy;

/// <summary>
/// The four shop actions behind the main window's buttons. Each pays with money when the money
/// reaches the price; otherwise it asks for a rewarded video whose reward, run on the frame
/// after the advert reports it, performs the action without taking money. With no video ready
/// the action is not performed and the player is told so ("No video ready — try again in a
/// moment"); the provider keeps loading videos meanwhile. The controller is fetched from the game context on every use, so an action
/// taken before the level is built does nothing. Main thread only.
/// </summary>
public sealed class ShopActions
{
    private readonly GameContext context;
    private readonly Func<UserManager> user;
    private readonly Func<AdsMgr?> ads;

    public ShopActions(GameContext context, Func<UserManager>? user = null, Func<AdsMgr?>? ads = null)
    {
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.user = user ?? (static () => UserManager.Ins);
        this.ads = ads ?? (static () => AdsMgr.Instance);
    }

    /// <summary>What the player is told when a purchase needs a video and none is loaded.</summary>
    public const string NoVideoText = "No video ready — try again in a moment";

    /// <summary>What the player is told when the field already holds as many balls as a save keeps.</summary>
    public static readonly string FieldFullText = "The field is full: merge balls to make room";

    /// <summary>The shop over the current player data.</summary>
    public Shop Shop => Shop.For(user());

    /// <summary>
    /// Buys a level-1 ball (or asks for a video when the money is short), then updates the two
    /// tutorial hints: the first is gone for good, the second shows after the first attempt only.
    /// </summary>
    public void AddBall()
    {
        GameCtrl? ctrl = Ctrl();
        if (ctrl is null)
        {
            return;
        }

        // A save holds at most that many balls: selling one more would lose it at the next start.
        if (ctrl.Balls.Count >= GameLimits.MaxBalls)
        {
            GameWindows.Current.ShowToast(FieldFullText);
            return;
        }

        Shop shop = Shop;
        user().HasShowGuideOne.Value = true;
        if (shop.TryBuy(ShopItem.Ball))
        {
            SpawnBall(ctrl);
        }
        else
        {
            RequestVideo(() =>
            {
                Shop.GrantReward(ShopItem.Ball);
                SpawnBall(ctrl);
            });
        }

        context.CurrShowGuideTwo.Value = shop.NoteBallAttempt();
    }

    /// <summary>Merges the best pair the player's level allows, with money when it reaches the price, else through a video.</summary>
    public void Merge()
    {
        GameCtrl? ctrl = Ctrl();
        if (ctrl is null)
        {
            return;
        }

        int price = (int)Shop.PriceOf(ShopItem.Merge);
        if (user().GameMoney.Value >= price)
        {
            ctrl.GenMerge(price, false);
        }
        else
        {
            RequestVideo(() => ctrl.GenMerge(price, true));
        }
    }

    /// <summary>Buys one damage upgrade, or asks for a video when the money is short.</summary>
    public void AddAttackFactor() => BuyUpgrade(ShopItem.DamageUpgrade);

    /// <summary>Buys one income upgrade, or asks for a video when the money is short.</summary>
    public void AddMoneyFactor() => BuyUpgrade(ShopItem.IncomeUpgrade);

    private static void SpawnBall(GameCtrl ctrl)
    {
        if (ctrl && ctrl.Balls.Count < GameLimits.MaxBalls)
        {
            ctrl.GenBall(1);
            ctrl.SaveData();
        }
    }

    private void BuyUpgrade(ShopItem item)
    {
        if (!Shop.TryBuy(item))
        {
            RequestVideo(() => Shop.GrantReward(item));
        }
    }

    private void RequestVideo(Action reward)
    {
        AdsMgr? facade = ads();
        if (facade is null)
        {
            Log.Warning("No advert facade: the rewarded purchase is not offered.");
            GameWindows.Current.ShowToast(NoVideoText);
            return;
        }

        if (facade.CurrentAd is not { VideoReady: true })
        {
            GameWindows.Current.ShowToast(NoVideoText);
            return;
        }

        facade.ShowVideo(reward, string.Empty, (string.Empty, string.Empty));
    }

    private GameCtrl? Ctrl() => context.Get<GameCtrl>();
}
