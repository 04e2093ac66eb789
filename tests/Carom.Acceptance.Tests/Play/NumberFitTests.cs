/*
 * Lays out the main window at three window sizes, each with six pairs of money and purchase count,
 * and measures what every listed label drew. The screen size is set before Begin, the counts are
 * written to the user after it, and two frames run before a label is read. Find and Label throw
 * when a path leads nowhere, so a renamed node fails the test instead of dropping out of it.
 * Dispose puts the shared backend back to 540 x 960.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using GamePlay.Game.Limits;

namespace Carom.Acceptance.Tests.Play;

/// <summary>
/// The main window's numbers at any value the game can hold and in any window: each stays on one
/// line inside its own box, and the money stays clear of its coin.
/// </summary>
[Collection(PlayedGameCollection.Name)]
public sealed class NumberFitTests(PlayedGame game) : IDisposable
{
    private static readonly string[] NumberLabels =
    [
        "Money/TxtMoney", "IconDPSBG/TxtDPS", "Slider/TxtSlider", "TxtLevel",
        "BtnAddBall/TextAddBall", "BtnMerge/TextMerge", "BtnPower/TextPower", "BtnMoney/TextMoney",
    ];

    /// <summary>Money, and the purchase count the four prices are read at (0 is the first price, the top count the dearest).</summary>
    public static TheoryData<int, int, long, float> Values()
    {
        // Three sizes times six pairs give 18 cases, from no money at all to the game's own
        // limits.
        var data = new TheoryData<int, int, long, float>();
        (int W, int H)[] windows = [(540, 960), (270, 480), (1200, 700)];
        (long Money, float Count)[] values =
        [
            (0L, 0f), (999L, 3f), (1000L, 10f), (999_999L, 60f), (2_100_000_000L, 500f), (GameLimits.MaxMoney, GameLimits.MaxCounter),
        ];
        foreach ((int w, int h) in windows)
        {
            foreach ((long money, float count) in values)
            {
                data.Add(w, h, money, count);
            }
        }

        return data;
    }

    public void Dispose()
    {
        game.Host.Backend.ScreenWidth = 540;
        game.Host.Backend.ScreenHeight = 960;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void MainWindowNumbers_AtAnyValueAndWindowSize_StayOnOneLineInsideTheirBoxes(int width, int height, long money, float count)
    {
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        // Only the case at the top count also takes the top level, so the level label is measured
        // there too; the others run at level 7.
        game.Begin(count >= GameLimits.MaxCounter ? GameLimits.MaxLevel : 7, money: money);
        // Written directly rather than bought, so a count of 500 costs none of the money under
        // test.
        PlayedGame.User.GenBallTimes.Value = count;
        PlayedGame.User.MergeTimes.Value = count;
        PlayedGame.User.DamageUpgradeTimes.Value = count;
        PlayedGame.User.MoneyUpgradeTimes.Value = count;
        game.Host.Step();
        game.Host.Step();

        var wrong = new List<string>();
        foreach (string path in NumberLabels)
        {
            Text label = Label(path);
            Rect box = label.RectTransform.Rect;
            var drawn = label.DrawnTextSize;
            // The 0.01 absorbs float rounding: in a box 100 wide, a text of 100.005 passes and one
            // of 100.02 fails.
            if (label.LineCount != 1 || drawn.X > box.Width + 0.01f || drawn.Y > box.Height + 0.01f)
            {
                // Gathered rather than asserted one by one, so a single run names each label that
                // does not fit.
                wrong.Add(path + " \"" + label.Value + "\": " + label.LineCount.ToString(CultureInfo.InvariantCulture) + " lines, "
                    + drawn.X.ToString("0.#", CultureInfo.InvariantCulture) + " x " + drawn.Y.ToString("0.#", CultureInfo.InvariantCulture)
                    + " in " + box.Width.ToString("0.#", CultureInfo.InvariantCulture) + " x " + box.Height.ToString("0.#", CultureInfo.InvariantCulture));
            }
        }

        Assert.True(wrong.Count == 0, string.Join("; ", wrong));

        // The money text is centred in its box: its left end must not reach the coin.
        Text moneyLabel = Label("Money/TxtMoney");
        Rect coin = Find("Money/Icon").WorldRect;
        Rect moneyBox = moneyLabel.RectTransform.WorldRect;
        // Half the drawn width, turned from local to world units by the ratio of the two box
        // widths, is taken off the centre. With a world box 50 wide centred at 200, a local box
        // 100 wide and a text 60 wide, the left end is 200 - 60 * 50 / 100 / 2 = 185.
        float textLeft = moneyBox.Center.X - (moneyLabel.DrawnTextSize.X * moneyBox.Width / moneyLabel.RectTransform.Rect.Width / 2f);
        Assert.True(textLeft >= coin.XMax, "the money \"" + moneyLabel.Value + "\" reaches its coin");
    }

    private static RectTransform Find(string path) =>
        PlayedGame.MainWindow?.Go?.Transform.Find(path) as RectTransform ?? throw new InvalidOperationException("nothing at " + path);

    private static Text Label(string path) =>
        Find(path).SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException("no label at " + path);
}
