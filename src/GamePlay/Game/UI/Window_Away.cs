using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Ads;
using GamePlay.Game.Economy;
using GamePlay.Game.Effects;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.UI;

/// <summary>
/// Offers the coins earned while the game was closed (<see cref="AwayEarnings"/>): "COLLECT"
/// pays them and closes; the video button shows a rewarded video and, on its reward, pays twice
/// as much. Each offer pays once. Opened by the main window when a run starts after an absence
/// (<see cref="Offer"/>).
/// </summary>
[UI("Assets/Res/UI/Window_Away.prefab")]
public sealed class Window_Away : View
{
    [TransformPath("Bg/TxtAmount")]
    private CustomRichText? TxtAmount;

    [TransformPath("Bg/BtnDouble")]
    private CustomButton? BtnDouble;

    [TransformPath("Bg/BtnCollect")]
    private CustomButton? BtnCollect;

    private Window_AwayVM? vm;
    private bool paid;

    public override UILevel UILevel => UILevel.Pop;

    /// <summary>
    /// Offers the away earnings once per run of the player data: when the saved stamp says the
    /// game was away long enough to earn something, calls <paramref name="open"/> with the coins
    /// (the main window opens this window with them). Returns the coins offered (0: nothing).
    /// </summary>
    public static long Offer(UserManager user, System.Action<long> open)
    {
        System.ArgumentNullException.ThrowIfNull(user);
        System.ArgumentNullException.ThrowIfNull(open);
        Offered offered = Carom.Engine.Loop.EngineRuntime.Services.Get<Offered>();
        if (ReferenceEquals(offered.To, user))
        {
            return 0L;
        }

        offered.To = user;
        long coins = AwayEarnings.EarnedBy(user);
        if (coins > 0L)
        {
            open(coins);
        }

        return coins;
    }

    protected override void OnVmChange()
    {
        vm = ViewModel as Window_AwayVM;
        if (vm is null)
        {
            return;
        }

        paid = false;
        Binding.BindData(vm.Coins, coins =>
        {
            if (TxtAmount is not null)
            {
                TxtAmount.Value = "+" + MathUtils.GetSimpleMoney((float)coins);
            }
        });
        if (BtnCollect is not null)
        {
            Binding.BindCommand(BtnCollect, () => Pay(doubled: false));
        }

        if (BtnDouble is not null)
        {
            Binding.BindCommand(BtnDouble, WatchToDouble);
        }
    }

    /// <summary>Pays the plain amount and closes, as "COLLECT" does (Escape's way out: the offer is not lost).</summary>
    public void Collect() => Pay(doubled: false);

    private void WatchToDouble()
    {
        if (AdsMgr.Instance is { CurrentAd: { VideoReady: true } } ads)
        {
            ads.ShowVideo(() => Pay(doubled: true), string.Empty, (string.Empty, string.Empty));
            return;
        }

        GameWindows.Current.ShowToast(ShopActions.NoVideoText);
    }

    private void Pay(bool doubled)
    {
        if (paid || vm is null)
        {
            return;
        }

        paid = true;

        // The coins fly to the counter from the amount the window showed.
        if (TxtAmount is not null)
        {
            ScreenEffects.Current.Coins.NextSource = TxtAmount.RectTransform.WorldRect.Center;
        }

        AwayEarnings.Collect(UserManager.Ins, vm.Coins.Value, doubled);
        GameSounds.Buy();
        Close();
    }

    // The player data the earnings were last offered to in one engine runtime.
    private sealed class Offered
    {
        public UserManager? To;
    }
}
