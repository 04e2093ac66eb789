/*
 * Pins the exact strings built by the static text helpers of the main, settle and loading windows,
 * calling them directly with no window opened.
 */
using GamePlay.Game.UI;

namespace GamePlay.Tests.Game.UI;

public sealed class WindowTextsTests
{
    /// <summary>
    /// Fractions of a second are dropped, not rounded: 75.9 gives 1:15 and 59.99 stays 0:59.
    /// Minutes are not padded.
    /// </summary>
    [Theory]
    [InlineData(75.9f, "1:15")]
    [InlineData(5f, "0:05")]
    [InlineData(59.99f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(0f, "0:00")]
    [InlineData(605f, "10:05")]
    public void TimeText_Seconds_MinutesAndTwoDigitSeconds(float seconds, string expected) =>
        Assert.Equal(expected, Window_Main.TimeText(seconds));

    /// <summary>
    /// A remaining amount below zero shows as 0, while amounts in the thousands shorten to one
    /// decimal with a k.
    /// </summary>
    [Theory]
    [InlineData(665f, 665f, "665/665")]
    [InlineData(0f, 665f, "0/665")]
    [InlineData(-12f, 665f, "0/665")]
    [InlineData(1500.7f, 21500f, "1.5k/21.5k")]
    public void ProgressText_RemainingAndTotal_ShortMoneyWithGoneShownAsZero(float remaining, float total, string expected) =>
        Assert.Equal(expected, Window_Main.ProgressText(remaining, total));

    [Theory]
    [InlineData(10, "$10/sec")]
    [InlineData(2500, "$2.5k/sec")]
    [InlineData(0, "$0/sec")]
    public void DpsText_Figure_DollarShortMoneyPerSecond(int dps, string expected) =>
        Assert.Equal(expected, Window_Main.DpsText(dps));

    /// <summary>
    /// Here the level number follows "Level" without a space, unlike in LevelText.
    /// </summary>
    [Theory]
    [InlineData(true, 4, "Level4 Completed", "Goto Level4")]
    [InlineData(false, 4, "Level4 Failed", "Restart Level4")]
    public void SettleTexts_Outcome_TitleAndTipOfTheLevelJustPlayed(bool won, int level, string title, string tip) =>
        Assert.Equal((title, tip), Window_Settle.Texts(won, level));

    /// <summary>
    /// The input is a fraction of one, and the decimal stays even when it is zero.
    /// </summary>
    [Theory]
    [InlineData(0.424f, "42.4%")]
    [InlineData(1f, "100.0%")]
    [InlineData(0.05f, "5.0%")]
    public void LoadingText_Progress_PercentWithOneDecimal(float progress, string expected) =>
        Assert.Equal(expected, Window_Loading.ProgressText(progress));

    [Fact]
    public void LevelText_Level_LevelWithASpace() => Assert.Equal("Level 12", Window_Main.LevelText(12));
}
