using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Framework.UI.Core;
using GamePlay.Game.Ball;
using GamePlay.Game.Economy;
using GamePlay.Game.Player;
using GamePlay.Game.State;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The main window's money-driven labels and indicators, which are now kept from per-level counts
/// and a cached figure and refreshed once per frame, against the same things worked out the plain
/// way from the game's state (grouping every ball, summing a power per saved ball, formatting each
/// text afresh), over a played level with purchases, merges, upgrades and hits.
/// </summary>
[Collection(PlayedGameCollection.Name)]
public sealed class MainWindowRefreshTests(PlayedGame game)
{
    private static readonly string[] Units = ["k", "m", "g", "t", "p", "e", "aa", "bb"];

    [Fact]
    public void PlayedLevel_EverySnapshotOfLabelsAndIndicators_MatchesThePlainComputation()
    {
        // Two level-1 balls and many of level 2: the merge button shows until the pair merges.
        game.Begin(1, [1, 1, .. Enumerable.Repeat(2, 18)], money: 3000);
        UserManager user = PlayedGame.User;

        // The money label shows the money of the frame only without its count-up (see MoneyCountUpTests).
        user.ReduceMotion.Value = true;
        try
        {
            PlayLevelAndCompare(user);
        }
        finally
        {
            user.ReduceMotion.Value = false;
        }
    }

    private void PlayLevelAndCompare(UserManager user)
    {
        user.GenBallTimes.Value = 0f;
        user.MergeTimes.Value = 0f;
        user.DamageUpgradeTimes.Value = 0f;
        user.MoneyUpgradeTimes.Value = 0f;

        // What is done at which frame; between them the balls play and their hits pay.
        var script = new Dictionary<int, (string What, Action Act)>
        {
            [20] = ("merge the only pair of level 1", () => Click("BtnMerge")),
            [60] = ("buy a ball", () => Click("BtnAddBall")),
            [100] = ("buy a ball, a new pair", () => Click("BtnAddBall")),
            [140] = ("damage upgrade", () => Click("BtnPower")),
            [180] = ("income upgrade", () => Click("BtnMoney")),
            [200] = ("money exactly the ball price", () => user.GameMoney.Value = (long)Prices.Ball(user.GenBallTimes.Value)),
            [201] = ("buy a ball at exactly its price", () => Click("BtnAddBall")),
            [240] = ("money into thousands", () => user.GameMoney.Value = 25_000),
            [260] = ("merge", () => Click("BtnMerge")),
            [440] = ("money into millions", () => user.GameMoney.Value = 2_500_000),
            [480] = ("damage upgrade", () => Click("BtnPower")),
            [540] = ("buy a ball", () => Click("BtnAddBall")),
            [600] = ("money below every price", () => user.GameMoney.Value = 50),
        };

        var snapshots = new List<(string When, Shown Window, Shown Plain)>();
        void Take(string when) => snapshots.Add((when, Window(), Plain()));

        // From the first frame on: the level's blocks report their hit points when they start.
        for (int frame = 1; frame <= 720; frame++)
        {
            if (script.TryGetValue(frame, out (string What, Action Act) step))
            {
                step.Act();
                Take("frame " + frame + ", right after: " + step.What);
            }

            game.Host.Step();
            Take("after frame " + frame);
        }

        string[] wrong = [.. snapshots.Where(s => s.Window != s.Plain).Select(s => s.When + ": shown " + s.Window + ", expected " + s.Plain)];
        Assert.True(wrong.Length == 0, wrong.Length + " snapshots differ, first: " + string.Join(Environment.NewLine, wrong.Take(3)));

        // The play covered what the window shows: money in several units, hits, the merge button
        // both ways, several figures, every indicator both ways.
        Shown[] seen = [.. snapshots.Select(s => s.Window)];
        Assert.True(seen.Select(s => s.Money).Distinct().Count() > 20, "the money label hardly changed");
        Assert.Contains(seen, s => s.Money.EndsWith('k'));
        Assert.Contains(seen, s => s.Money.EndsWith('m'));
        Assert.True(seen.Select(s => s.Dps).Distinct().Count() >= 4, "the damage-per-second label hardly changed");
        Assert.True(seen.Select(s => s.Progress).Distinct().Count() > 5, "the balls hit nothing");
        Assert.Equal(2, seen.Select(s => s.MergeShown).Distinct().Count());
        Assert.Equal(2, seen.Select(s => s.Locks[0]).Distinct().Count());
        Assert.Equal(2, seen.Select(s => s.Locks[1]).Distinct().Count());
        Assert.Equal(2, seen.Select(s => s.Locks[2]).Distinct().Count());
        Assert.Equal(2, seen.Select(s => s.Locks[3]).Distinct().Count());
    }

    private void Click(string button) => game.Click(PlayedGame.MainWindow, button);

    private static Shown Window()
    {
        View? main = PlayedGame.MainWindow;
        return new Shown(
            PlayedGame.TextAt(main, "Money/TxtMoney"),
            PlayedGame.TextAt(main, "IconDPSBG/TxtDPS"),
            PlayedGame.TextAt(main, "Slider/TxtSlider"),
            PlayedGame.TextAt(main, "IconTImeBg/TxtTimeDown"),
            PlayedGame.ActiveAt(main, "BtnMerge"),
            new Locks(
                PlayedGame.ActiveAt(main, "BtnAddBall/Lock"),
                PlayedGame.ActiveAt(main, "BtnMerge/Lock"),
                PlayedGame.ActiveAt(main, "BtnPower/Lock"),
                PlayedGame.ActiveAt(main, "BtnMoney/Lock")));
    }

    // Worked out from the state the plain way, as the window once did on every money change.
    private static Shown Plain()
    {
        UserManager user = PlayedGame.User;
        GameContext context = PlayedGame.Context;
        float money = user.GameMoney.Value;
        bool NeedsMoney(float price) => !(money > price);

        IGrouping<int, BaseBall>? lowestPair = PlayedGame.Ctrl.Balls.GroupBy(b => b.BallLevel).OrderBy(g => g.Key).FirstOrDefault(g => g.Count() >= 2);
        float sum = 0f;
        foreach (int level in user.LevelBall)
        {
            sum += (2f * MathF.Pow(4f, level - 1)) + user.DamageUpgradeTimes.Value;
        }

        float remaining = context.CurLevelLastHp.Value;
        float t = context.TimeDown.Value;
        return new Shown(
            Short((int)money),
            "$" + Short(BallRules.TruncateClamped(sum)) + "/sec",
            Short(remaining <= 0f ? 0 : (int)remaining) + "/" + Short((int)context.CurLevelHpTotal.Value),
            string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", (int)(t / 60f), (int)(t % 60f)),
            lowestPair?.Key == 1,
            new Locks(
                NeedsMoney(Prices.Ball(user.GenBallTimes.Value)),
                NeedsMoney(Prices.Merge(user.MergeTimes.Value)),
                NeedsMoney(Prices.DamageUpgrade(user.DamageUpgradeTimes.Value)),
                NeedsMoney(Prices.IncomeUpgrade(user.MoneyUpgradeTimes.Value))));
    }

    // The short money text, divided down a thousand at a time.
    private static string Short(int money)
    {
        if (money <= 0)
        {
            return "0";
        }

        if (money <= 1000)
        {
            return money.ToString(CultureInfo.InvariantCulture);
        }

        float x = money;
        int unit = 0;
        do
        {
            x /= 1000f;
            unit++;
        }
        while (x >= 1000f && unit < Units.Length);

        return x.ToString("f1", CultureInfo.InvariantCulture) + Units[unit - 1];
    }

    private sealed record Locks(bool Ball, bool Merge, bool Damage, bool Income)
    {
        public bool this[int i] => i switch { 0 => Ball, 1 => Merge, 2 => Damage, _ => Income };
    }

    private sealed record Shown(string Money, string Dps, string Progress, string Time, bool MergeShown, Locks Locks);
}
