/*
 * Lays the away-earnings window over a running level and checks how its subtitle is drawn and what
 * its collect button pays. Both tests begin level 3 with 1000 coins, open the window with an
 * amount and step the host until the window has its scene object; only then can its parts be found
 * and measured or clicked. The game, its window size and the UI manager are shared across the test
 * collection, so Dispose puts them back after each test.
 */
using System;
using Carom.Acceptance.Tests.TestSupport;
using Carom.Engine.Rendering;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Framework.UI.Core;
using GamePlay.Game.UI;

namespace Carom.Acceptance.Tests.Play;

/// <summary>The away-earnings window in the played game: it shows the coins and pays them.</summary>
[Collection(PlayedGameCollection.Name)]
public sealed class AwayWindowTests(PlayedGame game) : IDisposable
{
    // The smallest text a player reads without effort, in window pixels, and the contrast (as
    // the web's accessibility guidelines measure it) small text needs against its background.
    private const float ReadablePixels = 10f;
    private const double SmallTextContrast = 7d;

    public void Dispose()
    {
        // Closes the window first, then restores the default size; the closing step lets the game
        // take in both before the next test begins.
        UIManager.Ins.Close<Window_Away>();
        game.Host.Backend.ScreenWidth = 540;
        game.Host.Backend.ScreenHeight = 960;
        game.Host.Step();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(270, 480)]
    [InlineData(1200, 700)]
    public void Subtitle_InEveryWindowSize_IsReadableAndInsideItsPlace(int width, int height)
    {
        game.Host.Backend.ScreenWidth = width;
        game.Host.Backend.ScreenHeight = height;
        game.Begin(3, money: 1000L);
        UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(18_000L));
        // Opening is asynchronous: the view can be registered while its Go is still null, so the
        // wait asks for both.
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 30), "no away window");
        game.Host.RunFrames(2);
        View away = UIManager.Ins.Get<Window_Away>()!;
        Text subtitle = Part<Text>(away, "Bg/Text");
        Assert.False(string.IsNullOrWhiteSpace(subtitle.Value));

        // The fitted size is scaled into window pixels, so the same limit of 10 holds in the 270 x
        // 480 window and in the 1200 x 700 one.
        float pixels = subtitle.FittedFontSize * subtitle.PixelScale;
        Assert.True(pixels >= ReadablePixels, $"\"{subtitle.Value}\" is set {pixels:0.#} pixels tall in a {width} x {height} window");
        Color panel = Part<Image>(away, "Bg/Inner").Color;
        double contrast = Contrast(subtitle.Color, panel);
        Assert.True(contrast >= SmallTextContrast, $"the subtitle stands {contrast:0.0}:1 against its panel");

        // Inside its own box, clear of the title above and of the coins below it.
        Rect box = subtitle.RectTransform.Rect;
        Assert.True(subtitle.DrawnTextSize.X <= box.Width + 0.01f && subtitle.DrawnTextSize.Y <= box.Height + 0.01f, $"the subtitle takes {subtitle.DrawnTextSize} of {box.Width} x {box.Height}");
        Rect place = subtitle.RectTransform.WorldRect;
        foreach (string other in (string[])["Bg/Title", "Bg/Coin", "Bg/TxtAmount", "Bg/BtnDouble"])
        {
            Rect r = Part<RectTransform>(away, other).WorldRect;
            // Two rectangles overlap only if their spans cross on both axes. The comparisons are
            // strict, so parts that merely share an edge pass.
            Assert.False(place.XMin < r.XMax && r.XMin < place.XMax && place.YMin < r.YMax && r.YMin < place.YMax, "the subtitle overlaps " + other);
        }

        Rect bg = Part<RectTransform>(away, "Bg").WorldRect;
        Assert.True(place.XMin >= bg.XMin && place.XMax <= bg.XMax && place.YMin >= bg.YMin && place.YMax <= bg.YMax, "the subtitle leaves its panel");
    }

    [Fact]
    public void Collect_PaysTheOfferedCoins_AndCloses()
    {
        game.Begin(3, money: 1000L);
        UIManager.Ins.OpenAsync<Window_Away>(new Window_AwayVM(1234L));
        Assert.True(game.Host.RunUntil(() => UIManager.Ins.Get<Window_Away>() is { Go: not null }, 30), "no away window");
        View? away = UIManager.Ins.Get<Window_Away>();
        Assert.Equal("+1.2k", PlayedGame.TextAt(away, "Bg/TxtAmount"));

        game.Click(away, "Bg/BtnCollect");
        game.Host.RunFrames(2);

        // The 1000 coins the level began with plus the 1234 offered, paid once and in full
        // although the label rounds them to 1.2k.
        Assert.Equal(2234L, PlayedGame.User.GameMoney.Value);
        Assert.Null(UIManager.Ins.Get<Window_Away>());
    }

    /// <summary>
    /// Tries the transform itself as T first, which serves RectTransform, then looks for a
    /// component on its scene object. A missing path or component throws with its name, so callers
    /// never get null.
    /// </summary>
    private static T Part<T>(View window, string path)
        where T : class =>
        (window.Go?.Transform.Find(path) is { } t ? (t as T ?? t.SceneObject.GetComponent<T>()) : null) ?? throw new InvalidOperationException("no " + typeof(T).Name + " at " + path);

    // The ratio of the lighter colour's relative luminance to the darker's, each plus 0.05.
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The three weights add up to 1, so white has luminance 1 and black 0, and their contrast is
    /// 1.05 / 0.05 = 21. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>
    /// Undoes the sRGB curve, since luminance is a weighted sum of linear light and not of the
    /// stored channel values.
    /// </summary>
    private static double Linear(float channel) => channel <= 0.04045f ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
