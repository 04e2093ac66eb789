/*
 * Follows the real player data through creation, change, saving and the next run. UserManager.Ins
 * creates the data on first use and loads the stored items; changes stay in memory until Save, a
 * due frame or the end of the run writes them as encrypted entries under the "_GLOBAL_." prefix.
 * Tests that plant a bad entry or a recording factory therefore do so after a restart and before
 * touching UserManager.Ins. Restart ends a run in order and begins another over the same data
 * folder.
 */
using System;
using System.Linq;
using Carom.Engine.Scene;
using Carom.Engine.Storage;
using Carom.Framework.Core;
using Carom.Framework.Services.Prefs;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Player;

public sealed class UserManagerTests : IDisposable
{
    /// <summary>
    /// The order matters, since the names are compared as a sequence with the declared properties.
    /// A new saved item in UserManager has to be added here at the same position.
    /// </summary>
    private static readonly string[] ItemNames =
    [
        "GameLevel", "CurModelType", "HasShowGuideTwo", "HasShowGuideOne", "GameMoney", "DamageUpgradeTimes",
        "MoneyUpgradeTimes", "GenBallTimes", "MergeTimes", "IsFirseOpen", "OpenShake", "OpenMusic", "LevelBall", "LevelObstacles",
        "OpenSound", "ReduceMotion", "ClosedAt", "IncomeAtClose",
    ];

    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void PersistedItems_OfUserManager_AreTheEighteenInDeclarationOrder()
    {
        Assert.Equal(ItemNames, SavedItems.PersistedProperties(typeof(UserManager)).Select(p => p.Name));
    }

    [Fact]
    public void Create_FirstRun_HoldsCreationValuesAndStoresNothing()
    {
        UserManager user = UserManager.Ins;

        Assert.Equal(1, user.GameLevel.Value);
        Assert.False(user.CurModelType.Value);
        Assert.False(user.HasShowGuideTwo.Value);
        Assert.False(user.HasShowGuideOne.Value);
        Assert.Equal(3000f, user.GameMoney.Value);
        Assert.Equal(0f, user.DamageUpgradeTimes.Value);
        Assert.Equal(0f, user.MoneyUpgradeTimes.Value);
        Assert.Equal(0f, user.GenBallTimes.Value);
        Assert.Equal(0f, user.MergeTimes.Value);
        Assert.True(user.IsFirseOpen.Value);
        Assert.True(user.OpenShake.Value);
        Assert.True(user.OpenMusic.Value);
        Assert.Empty(user.LevelBall);
        Assert.Empty(user.LevelObstacles);
        // Creation values are not stored, so an absent key means that the item has not been
        // changed yet.
        Assert.All(ItemNames, name => Assert.False(KeyValueSettings.HasKey("_GLOBAL_." + name)));
        Assert.Empty(((KeyValuePreferences)user.Preferences).Keys);
    }

    [Fact]
    public void Change_OfOneItem_WritesOnlyItsEncryptedEntry()
    {
        UserManager user = UserManager.Ins;

        user.GameMoney.Value = 2500;
        user.LevelBall.Add(3);
        Assert.True(user.Save());

        string money = KeyValueSettings.GetString("_GLOBAL_.GameMoney");
        Assert.NotEqual("2500", money);
        Assert.Equal("2500", EngineSandbox.Decrypt(money));
        Assert.Equal("[3]", EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.LevelBall")));
        // Only the two changed items have keys; saving does not write the untouched ones.
        Assert.Equal(["GameMoney", "LevelBall"], ((KeyValuePreferences)user.Preferences).Keys);
    }

    [Fact]
    public void SetValue_EqualToCurrent_WritesNothing()
    {
        UserManager user = UserManager.Ins;

        // 1 and true are the creation values, so neither assignment counts as a change.
        user.GameLevel.Value = 1;
        user.OpenMusic.Value = true;

        Assert.False(KeyValueSettings.HasKey("_GLOBAL_.GameLevel"));
        Assert.False(KeyValueSettings.HasKey("_GLOBAL_.OpenMusic"));
    }

    [Fact]
    public void Restart_AfterChanges_RestoresThemAndKeepsOtherCreationValues()
    {
        UserManager first = UserManager.Ins;
        first.GameMoney.Value = 2500;
        first.GameLevel.Value = 7;
        first.IsFirseOpen.Value = false;
        first.LevelBall.Add(1);
        first.LevelBall.Add(2);
        first.LevelBall.Add(2);

        // No Save comes before this: ending the run in order writes what is still pending.
        sandbox.Restart();
        UserManager second = UserManager.Ins;

        Assert.NotSame(first, second);
        Assert.Equal(2500f, second.GameMoney.Value);
        Assert.Equal(7, second.GameLevel.Value);
        Assert.False(second.IsFirseOpen.Value);
        Assert.Equal([1, 2, 2], second.LevelBall);
        Assert.Equal(0f, second.MergeTimes.Value);
        Assert.True(second.OpenShake.Value);
        Assert.Empty(second.LevelObstacles);
        Assert.Empty(sandbox.Errors);
    }

    [Fact]
    public void GameStartHook_InStartupWalk_CreatesTheLoadedPlayerData()
    {
        UserManager.Ins.GameLevel.Value = 9;
        sandbox.Restart();

        StartupWalkResult walk = StartupWalk.Run([typeof(UserManager)]);

        Assert.Equal([typeof(UserManager)], walk.BeforeHooks);
        // The scene is searched before UserManager.Ins is used, because that access would create
        // the data itself and hide a start hook that did nothing.
        UserManager? created = SceneObject.FindAnyComponent<UserManager>();
        Assert.NotNull(created);
        Assert.Same(created, UserManager.Ins);
        Assert.Equal(9, created.GameLevel.Value);
    }

    [Fact]
    public void LevelBall_ClearThenThreeAdds_IsWrittenOnceWithTheContentsAfterTheLastChange()
    {
        UserManager.Ins.LevelBall.Add(5);
        sandbox.Restart();
        var factory = new RecordingFactory();
        // The factory must be in place before UserManager.Ins creates the player data, so that its
        // writes are recorded.
        Preferences.Factory = factory;
        UserManager user = UserManager.Ins;

        user.LevelBall.Clear();
        user.LevelBall.Add(1);
        user.LevelBall.Add(2);
        user.LevelBall.Add(3);
        user.GameMoney.Value = 10;
        user.GameMoney.Value = 20;
        Assert.Empty(factory.Writes);
        user.Save();
        // Nothing changed since the first Save, so the second must add no write.
        user.Save();

        // LevelBall changed first but is written second, so the order of writes is not the order
        // of changes. The money's intermediate 10 is never written.
        Assert.Equal([("GameMoney", "20"), ("LevelBall", "[1,2,3]")], factory.Writes);
    }

    [Fact]
    public void BusyFrames_WriteEachChangedItemOnceWhenTheSettingsAreDue()
    {
        sandbox.Restart();
        var factory = new RecordingFactory();
        Preferences.Factory = factory;
        UserManager user = UserManager.Ins;

        // Half a second of play changing money and balls on every frame: nothing is serialised yet.
        for (int frame = 0; frame < 30; frame++)
        {
            user.GameMoney.Value += 5;
            user.LevelBall.Add(frame % 3);
            sandbox.Host.Step();
        }

        Assert.Empty(factory.Writes);
        // Together with the 30 frames above this makes about a second of play, by which time the
        // settings are due without any call to Save.
        sandbox.Host.Advance(0.5);

        Assert.Equal(["GameMoney", "LevelBall"], factory.Writes.Select(w => w.Key));
        // 3000 at creation plus 30 frames of 5 coins gives 3150, in a single write.
        Assert.Equal("3150", factory.Writes[0].Text);
        Assert.False(KeyValueSettings.HasUnsavedChanges);
    }

    /// <summary>
    /// Expected contents start from [1, 2, 3]: "remove" takes out the value 2 and leaves [1, 3],
    /// while "removeAt" takes out index 0 and leaves [2, 3].
    /// </summary>
    public static TheoryData<string, int[]> TrailingChanges => new()
    {
        { "clear", [] },
        { "remove", [1, 3] },
        { "removeAt", [2, 3] },
    };

    [Theory]
    [MemberData(nameof(TrailingChanges))]
    public void LevelBall_RemovalOrClearAsLastChange_IsWhatTheNextRunReads(string change, int[] expected)
    {
        UserManager user = UserManager.Ins;
        user.LevelBall.Add(1);
        user.LevelBall.Add(2);
        user.LevelBall.Add(3);

        switch (change)
        {
            case "clear":
                user.LevelBall.Clear();
                break;
            case "remove":
                user.LevelBall.Remove(2);
                break;
            default:
                user.LevelBall.RemoveAt(0);
                break;
        }

        // The removal is the last change and is not saved explicitly, so the end of the run has to
        // store it.
        sandbox.Restart();
        Assert.Equal(expected, UserManager.Ins.LevelBall);
    }

    /// <summary>
    /// The texts fail at different stages: one is not Base64, one is Base64 of bytes that were
    /// never encrypted, and one decrypts properly to a word where a number is needed.
    /// </summary>
    public static TheoryData<string> UnreadableTexts => new()
    {
        "not Base64 at all ~~",
        Convert.ToBase64String([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17]),
        EngineSandbox.Encrypt("plenty"),
        string.Empty,
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void Create_UnreadableEntryInTheMiddle_KeepsItsCreationValueAndLoadsTheOthers(string stored)
    {
        UserManager first = UserManager.Ins;
        first.GameLevel.Value = 5;
        first.GameMoney.Value = 2500;
        first.MergeTimes.Value = 4f;
        first.LevelObstacles.Add(221);
        sandbox.Restart();
        // The entry is replaced after the restart, when the old data can no longer write over it,
        // and before the new data loads.
        KeyValueSettings.SetString("_GLOBAL_.GameMoney", stored);
        sandbox.ClearLog();

        UserManager user = UserManager.Ins;

        Assert.Equal(3000f, user.GameMoney.Value);
        Assert.Equal(5, user.GameLevel.Value);
        // MergeTimes and LevelObstacles are declared after GameMoney, so their values show that
        // loading goes on past the failed item.
        Assert.Equal(4f, user.MergeTimes.Value);
        Assert.Equal([221], user.LevelObstacles);
        string error = Assert.Single(sandbox.Errors);
        Assert.Contains("\"GameMoney\"", error, StringComparison.Ordinal);

        // An item that failed to load is still followed, so its next change replaces the
        // unreadable entry and the following run loads without errors.
        user.GameMoney.Value = 1234;
        user.Save();
        Assert.Equal("1234", EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.GameMoney")));
        user.MergeTimes.Value = 6f;
        sandbox.Restart();
        sandbox.ClearLog();

        Assert.Equal(1234f, UserManager.Ins.GameMoney.Value);
        Assert.Equal(6f, UserManager.Ins.MergeTimes.Value);
        Assert.Empty(sandbox.Errors);
    }

    [Fact]
    public void Create_UndecryptableValueOnDisk_KeepsTheFileAsideBeforeItIsWrittenAfresh()
    {
        UserManager.Ins.GameMoney.Value = 2500;
        UserManager.Ins.GameLevel.Value = 6;
        sandbox.Restart();
        string file = System.IO.Path.Combine(sandbox.DataDir, KeyValueSettings.FileName);
        // The stored ciphertext is fetched while the settings are open, as it is the text to look
        // for in the file.
        string money = KeyValueSettings.GetString("_GLOBAL_.GameMoney");
        // The engine is shut down before the file is edited, so it cannot write its own copy over
        // the damage.
        sandbox.Host.Dispose();
        // Only the money's value is swapped and the rest of the file stays as it was, which is why
        // the level still loads as 6.
        string damaged = System.IO.File.ReadAllText(file).Replace(money, "bm90IGEgY2lwaGVy", StringComparison.Ordinal);
        System.IO.File.WriteAllText(file, damaged);

        sandbox.Restart();
        UserManager user = UserManager.Ins;

        Assert.Equal(3000f, user.GameMoney.Value);
        Assert.Equal(6, user.GameLevel.Value);
        // The copy exists as soon as the data has loaded, before any change is saved. The save
        // below must then leave it equal to the damaged text.
        string kept = Assert.Single(System.IO.Directory.GetFiles(sandbox.DataDir, KeyValueSettings.FileName + ".damaged-*"));
        user.GameMoney.Value = 10;
        user.Save();
        Assert.Equal(damaged, System.IO.File.ReadAllText(kept));
    }

    [Fact]
    public void Create_UnreadableList_KeepsItEmptyAndRewritesItOnChange()
    {
        UserManager.Ins.LevelBall.Add(4);
        UserManager.Ins.OpenMusic.Value = false;
        sandbox.Restart();
        // This decrypts properly but the list breaks off after its first element. The loaded list
        // must be empty rather than hold the 1 that could be read.
        KeyValueSettings.SetString("_GLOBAL_.LevelBall", EngineSandbox.Encrypt("[1,"));

        UserManager user = UserManager.Ins;
        Assert.Empty(user.LevelBall);
        Assert.False(user.OpenMusic.Value);
        Assert.Contains("\"LevelBall\"", Assert.Single(sandbox.Errors), StringComparison.Ordinal);

        user.LevelBall.Add(2);
        user.Save();
        Assert.Equal("[2]", EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.LevelBall")));
    }
}
