using System;
using System.Globalization;
using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Framework.Core;
using Carom.Framework.Observable;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;
using GamePlay.Game.Ads;
using GamePlay.Game.Controller;
using GamePlay.Game.Controls;
using GamePlay.Game.DebugTools;
using GamePlay.Game.Economy;
using GamePlay.Game.Effects;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace GamePlay.Game.UI;

/// <summary>
/// The main window, open for the rest of the run: level, countdown, money, damage per second,
/// the level's progress bar, the four shop buttons with their prices and affordability
/// indicators (each button's first child), the settings and no-ads buttons and the two guides.
/// </summary>
[UI("Assets/Res/UI/Window_Main.prefab")]
public sealed class Window_Main : View
{
    [TransformPath("BtnSetting")]
    private CustomButton? BtnSetting;

    [TransformPath("BtnMerge/TextMerge")]
    private CustomRichText? TextMerge;

    [TransformPath("BtnMerge")]
    private CustomButton? BtnMerge;

    [TransformPath("BtnPower/TextPower")]
    private CustomRichText? TextPower;

    [TransformPath("BtnPower")]
    private CustomButton? BtnPower;

    [TransformPath("BtnAddBall/TextAddBall")]
    private CustomRichText? TextAddBall;

    [TransformPath("BtnAddBall")]
    private CustomButton? BtnAddBall;

    [TransformPath("BtnMoney/TextMoney")]
    private CustomRichText? TextMoney;

    [TransformPath("BtnMoney")]
    private CustomButton? BtnMoney;

    [TransformPath("TxtLevel")]
    private CustomText? TxtLevel;

    [TransformPath("IconTImeBg/TxtTimeDown")]
    private CustomRichText? TxtTimeDown;

    [TransformPath("IconDPSBG/TxtDPS")]
    private CustomRichText? TxtDPS;

    [TransformPath("Money/TxtMoney")]
    private CustomRichText? TxtMoney;

    [TransformPath("Money/Icon")]
    private SceneObject? MoneyIcon;

    [TransformPath("BtnNoAd")]
    private CustomButton? BtnNoAd;

    [TransformPath("Slider/TxtSlider")]
    private CustomRichText? TxtSlider;

    [TransformPath("Slider")]
    private CustomSlider? Slider;

    [TransformPath("GuideTwo/BtnGuide")]
    private CustomButton? BtnGuide;

    [TransformPath("GuideTwo")]
    private SceneObject? GuideTwo;

    [TransformPath("GuideOne")]
    private SceneObject? GuideOne;

    [TransformPath("Paused")]
    private SceneObject? Paused;

    [TransformPath("Paused/Hint")]
    private Carom.Engine.UI.Typography.Text? PausedHint;

    private Window_MainVM? vm;
    private GameContext? context;
    private ShopActions? shop;
    private UnRegister? moneyListener;
    private UnRegister? progressListener;
    private UnRegister? totalListener;
    private UnRegister? ballsListener;

    // Money and the level's hit points change on every hit: a change only marks its labels, and
    // they are shown once per frame (LateRefresh), from the state as it is at the end of the frame.
    private LateRefresh? refresher;
    private Action<long>? onMoney;
    private Action<float>? onProgress;
    private Action<float>? onTotal;
    private Action<System.Collections.Generic.List<int>>? onBalls;
    private bool moneyDirty;
    private double lastStamp = double.NegativeInfinity;

    // What the tutorial asks for; each guide shows only while its button is there and affordable.
    private bool guideOneWanted;
    private bool guideTwoWanted;
    private bool progressDirty;

    // What the labels last showed, so that an unchanged figure costs no new text.
    private int shownDps = int.MinValue;
    private int shownMinutes = int.MinValue;
    private int shownRest = int.MinValue;
    private float shownRemaining = float.NaN;
    private float shownTotal = float.NaN;
    private GameKeys? keys;

    // The money label rolls toward the total; its text changes only when the short form does.
    private readonly MoneyCountUp countUp = new();
    private readonly char[] shownMoney = new char[MathUtils.MaxSimpleMoneyLength];
    private int shownMoneyLength = -1;
    private bool countUpStarted;
    private long lastMoney;

    /// <summary>The title of the no-ads dialog.</summary>
    public const string NoAdsTitle = "NO ADS";

    /// <summary>What the no-ads dialog asks.</summary>
    public const string NoAdsQuestion = "Turn the adverts off? The banner and the full-screen adverts stay off from now on, also after a restart. Videos you ask for in the shop stay available.";

    /// <summary>The pause card's hint: how to play on, by what holds the pause.</summary>
    public static string PauseHint(PauseReason reasons) =>
        (reasons & PauseReason.Player) != 0 ? "Press P to play on"
        : (reasons & PauseReason.Background) != 0 ? "Click the window to play on"
        : "Close the window to play on";

    /// <summary>The level label: "Level {0}".</summary>
    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0}", level);

    /// <summary>The countdown label, "{0}:{1:00}": whole minutes, then whole seconds of the rest (75.9 shows 1:15).</summary>
    public static string TimeText(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)(seconds / 60f), (int)(seconds % 60f));

    /// <summary>The damage-per-second label: "$" + the short money text + "/sec".</summary>
    public static string DpsText(int dps) => "$" + MathUtils.GetSimpleMoney(dps) + "/sec";

    /// <summary>The progress label: remaining/total in the short money text, remaining shown as 0 once it is gone.</summary>
    public static string ProgressText(float remaining, float total) =>
        MathUtils.GetSimpleMoney(remaining <= 0f ? 0 : (int)remaining) + "/" + MathUtils.GetSimpleMoney((int)total);

    protected override void Start()
    {
        context = Context.GetContext<GameContext>();
        GameCommands.Register(Ctrl);
        PerfCommands.Register();
    }

    protected override void OnVmChange()
    {
        vm = ViewModel as Window_MainVM;
        context ??= Context.GetContext<GameContext>();
        if (vm is null || context is null)
        {
            return;
        }

        GameContext ctx = context;
        shop = new ShopActions(ctx);
        UserManager user = UserManager.Ins;

        ShopActions actions = shop;

        // Keys 1 to 4 press the buttons in their order on screen; holding a button or its key repeats.
        ShopControl[] controls =
        [
            ShopKey(KeyCode.Alpha1, BtnAddBall, () => AfterShop(actions.AddBall), () => actions.Shop.CanAfford(ShopItem.Ball)),
            ShopKey(KeyCode.Alpha2, BtnMerge, () => AfterShop(actions.Merge), () => actions.Shop.CanAfford(ShopItem.Merge) && Ctrl() is { } c && c.CheckCanMerge()),
            ShopKey(KeyCode.Alpha3, BtnPower, () => AfterShop(actions.AddAttackFactor), () => actions.Shop.CanAfford(ShopItem.DamageUpgrade)),
            ShopKey(KeyCode.Alpha4, BtnMoney, () => AfterShop(actions.AddMoneyFactor), () => actions.Shop.CanAfford(ShopItem.IncomeUpgrade)),
        ];
        BindButton(BtnSetting, OpenSettings);
        BindButton(BtnGuide, () =>
        {
            guideTwoWanted = false;
            RefreshGuides();
        });
        BindButton(BtnNoAd, OnNoAd);
        if (Go is { } root)
        {
            keys ??= root.GetComponent<GameKeys>() ?? root.AddComponent<GameKeys>();
            keys.Bind(ctx, controls, OpenSettings);
        }

        Binding.BindData(GameSettings.Current.NoAds, off => BtnNoAd?.SceneObject.SetActive(!off));
        Binding.BindData(ctx.Pause.Reasons, reasons =>
        {
            Paused?.SetActive(reasons != PauseReason.None);
            SetText(PausedHint, PauseHint(reasons));
        });

        Binding.BindData(user.GameLevel, level => SetText(TxtLevel, LevelText(level)));

        // A counter changes a price, and so the indicators that compare the money with it.
        Binding.BindData(user.GenBallTimes, t => OnCounter(TextAddBall, ShopItem.Ball, t));
        Binding.BindData(user.MergeTimes, t => OnCounter(TextMerge, ShopItem.Merge, t));
        Binding.BindData(user.DamageUpgradeTimes, t => OnCounter(TextPower, ShopItem.DamageUpgrade, t));
        Binding.BindData(user.MoneyUpgradeTimes, t => OnCounter(TextMoney, ShopItem.IncomeUpgrade, t));
        Binding.BindData(ctx.CurrShowGuideTwo, show =>
        {
            guideTwoWanted = show;
            RefreshGuides();
        });
        Binding.BindData(user.HasShowGuideOne, shown =>
        {
            guideOneWanted = !shown;
            RefreshGuides();
        });
        Binding.BindData(ctx.TimeDown, ShowTime);

        RemoveListeners();
        onMoney ??= _ => MoneyChanged();
        onProgress ??= ProgressChanged;
        onBalls ??= _ => moneyDirty = true;
        moneyListener = user.GameMoney.AddListenerWithoutCall(onMoney);
        ballsListener = user.LevelBall.AddListenerWithoutCall(onBalls);
        progressListener = ctx.CurLevelLastHp.AddListenerWithoutCall(onProgress);

        // A new level's total comes before its pieces report their hit points: the bar shows the
        // pair at the end of the frame. The bar shows the level as it is from the window's first
        // frame, not the figures the prefab was written with, even while a window over it (the
        // away earnings) holds the game and no hit moves them.
        onTotal ??= _ => progressDirty = true;
        totalListener = ctx.CurLevelHpTotal.AddListenerWithoutCall(onTotal);
        progressDirty = false;
        ShowProgress(ctx.CurLevelLastHp.Value);
        RefreshMoney();
        if (Go is not null)
        {
            refresher = Go.GetComponent<LateRefresh>() ?? Go.AddComponent<LateRefresh>();
            refresher.Refresh = RefreshChanged;
        }

        // Read the stamp the last run left before this run starts stamping its own.
        Window_Away.Offer(user, static coins => UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(coins)));
    }

    protected override void OnClose()
    {
        base.OnClose();
        RemoveListeners();
        if (refresher is not null)
        {
            refresher.Refresh = null;
        }
    }

    private UIManager Manager => UIManager.Ins;

    private static string PriceText(ShopItem item, float times) => MathUtils.GetSimpleMoney((int)Prices.Of(item, times));

    private static void SetText(Carom.Engine.UI.Typography.Text? label, string text)
    {
        if (label is not null)
        {
            label.Value = text;
        }
    }

    private static void SetIndicator(CustomButton? button, bool shown)
    {
        if (button is not null && button.Transform.ChildCount > 0)
        {
            button.Transform.GetChild(0).SceneObject.SetActive(shown);
        }
    }

    private void BindButton(CustomButton? button, System.Action action)
    {
        if (button is not null)
        {
            Binding.BindCommand(button, action);
        }
    }

    private GameCtrl? Ctrl() => context?.Get<GameCtrl>();

    private void OpenSettings() => Manager.OpenAsync<Window_Setting>(null);

    private ShopControl ShopKey(KeyCode key, CustomButton? button, System.Action buy, System.Func<bool> affordable)
    {
        var control = new ShopControl(key, button, buy, affordable);
        BindButton(button, control.OnClick);
        return control;
    }

    // A purchase shows its outcome at once: the money listener ran inside it, before the new
    // ball existed, so the merge button and the figure are taken again once the action is over.
    private void AfterShop(System.Action action)
    {
        action();
        RefreshMoney();
    }

    private void OnCounter(CustomRichText? label, ShopItem item, float times)
    {
        SetText(label, PriceText(item, times));
        MoneyChanged();
    }

    // Inside the balls' step (hits) a change is shown once the frame's updates are done; any other
    // change (a purchase, a reward, the console) shows at once, as it always has.
    private void MoneyChanged()
    {
        if (context is { IsBallStep: true })
        {
            moneyDirty = true;
            return;
        }

        RefreshMoney();
    }

    private void ProgressChanged(float remaining)
    {
        if (context is { IsBallStep: true })
        {
            progressDirty = true;
            return;
        }

        progressDirty = false;
        ShowProgress(remaining);
    }

    private void RefreshChanged()
    {
        StampIfDue();
        if (moneyDirty)
        {
            RefreshMoney();
        }

        if (countUp.IsRolling)
        {
            if (UserManager.Ins.ReduceMotion.Value)
            {
                countUp.Jump(countUp.Target);
                ShowMoneyFigure(countUp.Shown);
            }
            else if (countUp.Step(Carom.Engine.Loop.Time.UnscaledDeltaTime))
            {
                ShowMoneyFigure(countUp.Shown);
            }
        }

        if (progressDirty)
        {
            progressDirty = false;
            ShowProgress(context?.CurLevelLastHp.Value ?? 0f);
        }
    }

    /// <summary>The money label, the four indicators, the merge button and the damage-per-second label, from the state as it is now.</summary>
    private void RefreshMoney()
    {
        moneyDirty = false;
        UserManager user = UserManager.Ins;
        long money = user.GameMoney.Value;
        if (countUpStarted)
        {
            countUp.Set(money, animate: !user.ReduceMotion.Value);
            SendCoins(money - lastMoney, lastMoney);
        }
        else
        {
            // The figure the window opens with is shown as it is, not counted up from zero.
            countUpStarted = true;
            countUp.Jump(money);
        }

        lastMoney = money;

        ShowMoneyFigure(countUp.Shown);
        Shop prices = Shop.For(user);
        SetIndicator(BtnAddBall, prices.IsNeedMoneyShown(ShopItem.Ball));
        SetIndicator(BtnPower, prices.IsNeedMoneyShown(ShopItem.DamageUpgrade));
        SetIndicator(BtnMoney, prices.IsNeedMoneyShown(ShopItem.IncomeUpgrade));
        SetIndicator(BtnMerge, prices.IsNeedMoneyShown(ShopItem.Merge));
        GameCtrl? ctrl = Ctrl();
        BtnMerge?.SceneObject.SetActive(ctrl is not null && ctrl.CheckCanMerge());
        RefreshGuides();
        int dps = ctrl is null ? 0 : ctrl.OnCalcAllBallAttack();
        if (dps != shownDps)
        {
            shownDps = dps;
            SetText(TxtDPS, DpsText(dps));
        }
    }

    /// <summary>The money label shows <paramref name="money"/> in the short form; a text that reads as the one shown costs nothing.</summary>
    private void ShowMoneyFigure(long money)
    {
        Span<char> text = stackalloc char[MathUtils.MaxSimpleMoneyLength];
        int n = MathUtils.FormatSimpleMoney(money, text);
        if (n == shownMoneyLength && text[..n].SequenceEqual(shownMoney.AsSpan(0, n)))
        {
            return;
        }

        text[..n].CopyTo(shownMoney);
        shownMoneyLength = n;
        TxtMoney?.SetValue(text[..n]);
    }

    /// <summary>
    /// A big gain (a reward, the away earnings, a rich hit) sends coins from where it came from
    /// to the counter, and the figure starts counting up as the first one arrives.
    /// </summary>
    private void SendCoins(long gain, long before)
    {
        if (gain <= 0L)
        {
            return;
        }

        // A source given for this gain is used up by it, whether coins fly or not.
        CoinFlight flight = ScreenEffects.Current.Coins;
        Vector2 source = flight.NextSource ?? ScreenEffects.Current.Middle;
        flight.NextSource = null;
        // One flight at a time: gains that come while coins fly (a rich run of hits) only count
        // up, so that the figure is never held back for long.
        int coins = CoinFlight.CoinsFor(gain, before);
        if (coins == 0 || MoneyIcon is null || flight.Flying > 0)
        {
            return;
        }

        Vector2 target = ((RectTransform)MoneyIcon.Transform).WorldRect.Center;
        countUp.Hold(CoinFlight.Fly(source, target, coins));
    }

    /// <summary>The money figure the label shows now: below the total while it counts up.</summary>
    public long ShownMoney => countUp.Shown;

    /// <summary>Ends any count-up: the label shows the money as it is now (a level started afresh with a given purse).</summary>
    public void ShowMoneyNow()
    {
        countUp.Jump(UserManager.Ins.GameMoney.Value);
        ShowMoneyFigure(countUp.Shown);
    }

    /// <summary>Keeps the away-earnings stamp (the wall clock and the income per second) fresh while the game runs.</summary>
    private void StampIfDue()
    {
        double now = Carom.Engine.Loop.Time.UnscaledTimeAsDouble;
        if (now >= lastStamp && now - lastStamp < AwayEarnings.StampSeconds)
        {
            return;
        }

        lastStamp = now;
        GameCtrl? ctrl = Ctrl();
        AwayEarnings.Stamp(UserManager.Ins, ctrl is null ? 0d : ctrl.OnCalcAllBallAttack());
    }

    /// <summary>
    /// Shows each guide while the tutorial wants it and its button can be pressed with money:
    /// a hand pointing at a hidden button, or at one the money does not pay, would point at
    /// nothing to do. It shows again as soon as both hold again.
    /// </summary>
    private void RefreshGuides()
    {
        Shop prices = Shop.For(UserManager.Ins);
        GuideOne?.SetActive(guideOneWanted && Shows(BtnAddBall) && prices.CanAfford(ShopItem.Ball));
        GuideTwo?.SetActive(guideTwoWanted && Shows(BtnMerge) && prices.CanAfford(ShopItem.Merge));
    }

    private static bool Shows(CustomButton? button) => button is not null && button.SceneObject.ActiveSelf;

    private void ShowProgress(float remaining)
    {
        float total = context?.CurLevelHpTotal.Value ?? 0f;
        if (remaining != shownRemaining || total != shownTotal)
        {
            shownRemaining = remaining;
            shownTotal = total;
            Span<char> text = stackalloc char[(2 * MathUtils.MaxSimpleMoneyLength) + 1];
            int n = MathUtils.FormatSimpleMoney(remaining <= 0f ? 0 : (int)remaining, text);
            text[n++] = '/';
            n += MathUtils.FormatSimpleMoney((int)total, text[n..]);
            TxtSlider?.SetValue(text[..n]);
        }

        if (Slider is not null)
        {
            Slider.Value = total > 0f ? remaining / total : 0f;
        }
    }

    private void ShowTime(float seconds)
    {
        // The label shows whole seconds: a new text once a second, not once a frame.
        int minutes = (int)(seconds / 60f);
        int rest = (int)(seconds % 60f);
        if (minutes == shownMinutes && rest == shownRest)
        {
            return;
        }

        shownMinutes = minutes;
        shownRest = rest;
        Span<char> text = stackalloc char[32];
        minutes.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        text[n++] = ':';
        rest.TryFormat(text[n..], out int m, "00", CultureInfo.InvariantCulture);
        TxtTimeDown?.SetValue(text[..(n + m)]);
    }

    /// <summary>Asks first; a yes is kept in the settings and turns the banner off at once (the button goes with it).</summary>
    private void OnNoAd() =>
        _ = AlertDialog.ShowMessage(NoAdsQuestion, NoAdsTitle, "Turn off", null, "Keep", true, which =>
        {
            if (which == AlertDialog.BUTTON_POSITIVE)
            {
                GameSettings.Current.NoAds.Value = true;
                AdsMgr.Instance?.DisableBanner();
            }
        });

    private void RemoveListeners()
    {
        moneyListener?.Clear();
        progressListener?.Clear();
        totalListener?.Clear();
        ballsListener?.Clear();
        moneyListener = null;
        progressListener = null;
        totalListener = null;
        ballsListener = null;
    }
}
