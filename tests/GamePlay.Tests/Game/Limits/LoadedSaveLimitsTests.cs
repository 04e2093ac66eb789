/*
 * Checks that saved values outside the game's limits are clamped when a save is loaded, and that
 * the limits themselves hold at their edges. PlayAndRestart writes a valid save and starts a new
 * run; a test may then overwrite one encrypted item in KeyValueSettings before it first touches
 * UserManager.Ins, which loads the save. After that, Save writes the corrected value back. Reading
 * UserManager.Ins too early would load the item before it was damaged.
 */
using System;
using System.Globalization;
using System.Linq;
using Carom.Engine.Storage;
using GamePlay.Game.Limits;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Limits;

public sealed class LoadedSaveLimitsTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    /// <summary>The item, the text saved for it, and what it holds once loaded (as the store writes it back).</summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "GameMoney", "NaN", "0" },
        { "GameMoney", "-Infinity", "0" },
        { "GameMoney", "Infinity", "1000000000000000000" },
        { "GameMoney", "3.4E+38", "1000000000000000000" },
        { "GameMoney", "-5", "0" },
        { "GameLevel", "-3", "1" },
        { "GameLevel", "0", "1" },
        { "GenBallTimes", "NaN", "0" },
        { "MergeTimes", "2.5", "2" },
        { "DamageUpgradeTimes", "1E+30", "16777216" },
        { "MoneyUpgradeTimes", "-1", "0" },
        { "LevelBall", "[99999,1,0,-4]", "[81,1,1,1]" },
        { "LevelObstacles", "[5,-20]", "[5,0]" },
    };

    /// <summary>
    /// Each kind of item has its own range: money runs from 0 to 10^18, the level starts at 1, and
    /// counters are whole numbers, so 2.5 becomes 2. List entries are clamped one by one and the
    /// list keeps its length, as [99999,1,0,-4] becomes [81,1,1,1].
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Load_ValueOutOfRange_IsClampedWrittenBackAndLoggedWhileTheOthersStay(string item, string saved, string expected)
    {
        PlayAndRestart();
        KeyValueSettings.SetString("_GLOBAL_." + item, EngineSandbox.Encrypt(saved));
        // Clears whatever the first run and the restart logged, so the single warning expected
        // below can only come from this load.
        sandbox.ClearLog();

        UserManager user = UserManager.Ins;
        Assert.True(user.Save());

        // Reads the stored text itself rather than the loaded value, which shows that the
        // correction reached the store.
        Assert.Equal(expected, EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_." + item)));
        string warning = Assert.Single(sandbox.Lines, l => l.Contains("out of range", StringComparison.Ordinal));
        Assert.Contains(item, warning, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning);
        AssertUntouched(user, item);
    }

    [Fact]
    public void Load_MoreBallsThanAFieldHolds_KeepsTheFirstOnes()
    {
        PlayAndRestart();
        // The levels repeat 1 to 7, so comparing the sequence shows that the first entries were
        // kept in order and the surplus was cut from the end.
        string saved = "[" + string.Join(',', Enumerable.Range(0, 20000).Select(i => (i % 7 + 1).ToString(CultureInfo.InvariantCulture))) + "]";
        KeyValueSettings.SetString("_GLOBAL_.LevelBall", EngineSandbox.Encrypt(saved));

        UserManager user = UserManager.Ins;

        Assert.Equal(GameLimits.MaxBalls, user.LevelBall.Count);
        Assert.Equal(Enumerable.Range(0, GameLimits.MaxBalls).Select(i => i % 7 + 1), user.LevelBall);
        Assert.True(user.Save());
        sandbox.Restart();
        Assert.Equal(GameLimits.MaxBalls, UserManager.Ins.LevelBall.Count);
    }

    [Fact]
    public void Load_ValuesInRange_WritesAndLogsNothing()
    {
        PlayAndRestart();
        // Taken before UserManager.Ins loads anything, and compared while still encrypted.
        string before = KeyValueSettings.GetString("_GLOBAL_.GameMoney");
        sandbox.ClearLog();

        Assert.True(UserManager.Ins.Save());

        Assert.Equal(before, KeyValueSettings.GetString("_GLOBAL_.GameMoney"));
        Assert.DoesNotContain(sandbox.Lines, l => l.Contains("out of range", StringComparison.Ordinal));
    }

    /// <summary>
    /// A level below 1 leads to level 1, so -7 gives 1. At int.MaxValue the level stays put, where
    /// adding one would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(-7, 1)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void NextLevel_StopsAtTheLastLevelAndNeverWraps(int level, int next)
    {
        Assert.Equal(next, GameLimits.NextLevel(level));
    }

    /// <summary>
    /// Pins the limit from both sides: a change to the attack formula that moves the point where
    /// float overflows fails here until MaxBallLevel moves with it.
    /// </summary>
    [Fact]
    public void MaxBallLevel_IsTheLastLevelWithAFiniteAttack()
    {
        Assert.True(float.IsFinite(GamePlay.Game.Ball.BallRules.Attack(GameLimits.MaxBallLevel)));
        Assert.False(float.IsFinite(GamePlay.Game.Ball.BallRules.Attack(GameLimits.MaxBallLevel + 1)));
    }

    /// <summary>A save with a value in every item, then a new run that has not loaded it yet.</summary>
    private void PlayAndRestart()
    {
        UserManager first = UserManager.Ins;
        // These values are repeated in AssertUntouched and must change together with it. They lie
        // within the limits, so loading them logs no warning of its own.
        first.GameLevel.Value = 5;
        first.GameMoney.Value = 2500;
        first.MergeTimes.Value = 4f;
        first.GenBallTimes.Value = 3f;
        first.DamageUpgradeTimes.Value = 2f;
        first.MoneyUpgradeTimes.Value = 1f;
        first.LevelBall.Add(2);
        first.LevelBall.Add(3);
        first.LevelObstacles.Add(221);
        Assert.True(first.Save());
        sandbox.Restart();
    }

    /// <summary>
    /// Compares the items with what PlayAndRestart saved, skipping the one named in clamped. The
    /// values are compared as objects, so each literal needs the item's own type: a boxed 2500 does
    /// not equal a boxed 2500L. Lists are joined into text to compare their contents.
    /// </summary>
    private static void AssertUntouched(UserManager user, string clamped)
    {
        (string Name, object Expected, object Actual)[] items =
        [
            ("GameLevel", 5, user.GameLevel.Value),
            ("GameMoney", 2500L, user.GameMoney.Value),
            ("MergeTimes", 4f, user.MergeTimes.Value),
            ("GenBallTimes", 3f, user.GenBallTimes.Value),
            ("DamageUpgradeTimes", 2f, user.DamageUpgradeTimes.Value),
            ("MoneyUpgradeTimes", 1f, user.MoneyUpgradeTimes.Value),
            ("LevelBall", "2,3", string.Join(',', user.LevelBall)),
            ("LevelObstacles", "221", string.Join(',', user.LevelObstacles)),
        ];
        foreach ((string name, object expected, object actual) in items)
        {
            if (name != clamped)
            {
                Assert.Equal(expected, actual);
            }
        }
    }
}
