/*
 * Checks how saved money becomes whole coins when the player data loads, from float text of an
 * earlier build and from large 64-bit amounts. The tests put a value into the global preferences,
 * the raw settings or UserManager itself, then read UserManager.Ins, whose first use in a run
 * creates and loads the data. sandbox.Restart starts the next run, so a value seen after it came
 * through the store.
 */
using System;
using System.Globalization;
using Carom.Engine.Storage;
using Carom.Framework.Services.Prefs;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Player;

public sealed class MoneyMigrationTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>The money the earlier build held (a 32-bit float) and the coins it loads as.</summary>
    public static TheoryData<float, long> EarlierSaves => new()
    {
        { 3000f, 3000L },
        { 0f, 0L },
        { 16777216f, 16777216L },
        { 2147483648f, 2147483648L },
        { 999999995904f, 999999995904L },
        { 3.4e38f, GameLimits.MaxMoney },
        { float.NaN, 0L },
        { float.NegativeInfinity, 0L },
    };

    /// <summary>
    /// An amount above the limit is capped: 3.4e38 loads as GameLimits.MaxMoney. NaN and negative
    /// infinity load as 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(EarlierSaves))]
    public void Load_MoneySavedAsAFloat_LoadsAsTheSameWholeCoinsAndIsRewrittenOnce(float saved, long coins)
    {
        // The earlier build's save: the player data wrote the boxed float through the store.
        Preferences.GetGlobalPreferences().SetObject("GameMoney", saved);
        Assert.True(UserManager.Ins.Save());
        sandbox.Restart();

        Assert.Equal(coins, UserManager.Ins.GameMoney.Value);
        Assert.True(UserManager.Ins.Save());
        // The stored text is now plain digits, so the next load has no float text to convert.
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.GameMoney")));

        sandbox.Restart();
        Assert.Equal(coins, UserManager.Ins.GameMoney.Value);
    }

    [Fact]
    public void Load_FloatTextThatReadsBesideTheFloat_KeepsTheFloatsExactCoins()
    {
        // "2.1474836E+09" read as a 64-bit number is 2147483600; the float it was written from is 2^31.
        KeyValueSettings.SetString("_GLOBAL_.GameMoney", EngineSandbox.Encrypt("2.1474836E+09"));

        // Neighbouring floats just below 2^31 lie 128 apart, so 2147483600, only 48 away, rounds
        // back to 2147483648 when read as a float.
        Assert.Equal(2147483648L, UserManager.Ins.GameMoney.Value);
    }

    /// <summary>
    /// Floats just above 2^31 are 256 apart, so any float step would turn 2147483655 into
    /// 2147483648.
    /// </summary>
    [Theory]
    [InlineData(2147483655L)]
    [InlineData(GameLimits.MaxMoney - 1L)]
    public void Restart_WholeCoinsBeyondAFloatsReach_ComeBackExactly(long coins)
    {
        UserManager.Ins.GameMoney.Value = coins;
        Assert.True(UserManager.Ins.Save());
        sandbox.Restart();

        Assert.Equal(coins, UserManager.Ins.GameMoney.Value);
        Assert.Empty(sandbox.Errors);
    }

    [Fact]
    public void Apply_NoMoneySaved_WritesNothing()
    {
        Preferences store = Preferences.GetGlobalPreferences();

        // Null reports that there was nothing to convert, and the key must stay absent.
        Assert.Null(MoneyMigration.Apply(store));
        Assert.False(store.ContainsKey("GameMoney"));
    }
}
