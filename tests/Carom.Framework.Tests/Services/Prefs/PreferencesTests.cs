/*
 * Checks the static side of Preferences: the cache of stores by name, the factory that makes new
 * stores, and SaveAll and DeleteAll over the cached ones. That state lasts as long as the running
 * engine, so each test starts with a new PrefsSandbox and the class runs in the global state
 * collection. The factory is used only for a name not cached yet, so tests that need file stores
 * set Preferences.Factory before they get one.
 */
using System;
using System.IO;
using Carom.Framework.Services.Prefs;
using Carom.Framework.Tests.TestSupport;

namespace Carom.Framework.Tests.Services.Prefs;

[Collection(GlobalStateCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly PrefsSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void GetGlobalPreferences_Twice_GivesTheSameStore_AlsoForAnEmptyName()
    {
        Preferences global = Preferences.GetGlobalPreferences();

        Assert.Same(global, Preferences.GetGlobalPreferences());
        // Empty and null names both lead to the one global store, whose real name is "_GLOBAL_".
        Assert.Same(global, Preferences.GetPreferences(string.Empty));
        Assert.Same(global, Preferences.GetPreferences(null));
        Assert.Equal("_GLOBAL_", global.Name);
        Assert.NotSame(global, Preferences.GetPreferences("user"));
        Assert.Equal("user", Preferences.GetPreferences("user").Name);
    }

    [Fact]
    public void GetFactory_Unset_MakesEncryptedEngineSettingsStores()
    {
        // IsType accepts the exact type only, so a subclass of the default factory would fail
        // here.
        AbstractFactory factory = Assert.IsType<KeyValuePreferencesFactory>(Preferences.GetFactory());

        Assert.IsType<DefaultSerializer>(factory.Serializer);
        Assert.IsType<DefaultEncryptor>(factory.Encryptor);
        Assert.IsType<KeyValuePreferences>(Preferences.GetGlobalPreferences());
    }

    [Fact]
    public void Factory_ChangedLater_DoesNotAffectCachedStores()
    {
        Preferences before = Preferences.GetPreferences("a");
        var files = new BinaryFilePreferencesFactory();
        Preferences.Factory = files;

        Assert.Same(files, Preferences.GetFactory());
        // "a" was cached before the change and keeps its old back end; "b" is first asked for
        // afterwards and comes from the new factory.
        Assert.Same(before, Preferences.GetPreferences("a"));
        Assert.IsType<BinaryFilePreferences>(Preferences.GetPreferences("b"));
    }

    [Fact]
    public void Factory_StoresShareItsSerializerAndEncryptor()
    {
        var factory = new KeyValuePreferencesFactory();
        var first = (KeyValuePreferences)factory.Create("one");
        var second = (KeyValuePreferences)factory.Create("two");

        Assert.Same(factory.Serializer, first.Serializer);
        Assert.Same(first.Serializer, second.Serializer);
        Assert.Same(factory.Encryptor, first.Encryptor);
        Assert.Same(first.Encryptor, second.Encryptor);
    }

    [Fact]
    public void SaveAll_OneStoreFails_TheOthersAreStillSaved_AndTheFailureIsThrown()
    {
        Preferences.Factory = new BinaryFilePreferencesFactory();
        Preferences failing = Preferences.GetPreferences("failing");
        Preferences fine = Preferences.GetPreferences("fine");
        failing.SetInt("a", 1);
        fine.SetInt("a", 2);
        // A directory with the name of the temporary file makes saving this one store fail with an
        // IOException, while the other store's path stays free.
        string blocker = Path.Combine(sandbox.DataDir, "failing", "prefs.dat.tmp");
        Directory.CreateDirectory(blocker);

        AggregateException error = Assert.Throws<AggregateException>(Preferences.SaveAll);

        Assert.IsType<IOException>(Assert.Single(error.InnerExceptions));
        Assert.True(File.Exists(Path.Combine(sandbox.DataDir, "fine", "prefs.dat")));
        Directory.Delete(blocker);
        // With the directory gone a second SaveAll must write the file, so a failed save has to
        // leave the values in memory and still due to be saved.
        Preferences.SaveAll();
        Assert.True(File.Exists(Path.Combine(sandbox.DataDir, "failing", "prefs.dat")));
    }

    [Fact]
    public void DeleteAll_DeletesEveryStoreAndEmptiesTheCache()
    {
        Preferences.Factory = new BinaryFilePreferencesFactory();
        Preferences first = Preferences.GetPreferences("first");
        first.SetInt("a", 1);
        Preferences.GetGlobalPreferences().SetInt("b", 2);
        // Saved first so that both files exist; otherwise the checks that they are gone would
        // prove nothing.
        Preferences.SaveAll();

        Preferences.DeleteAll();

        Assert.False(File.Exists(Path.Combine(sandbox.DataDir, "first", "prefs.dat")));
        Assert.False(File.Exists(Path.Combine(sandbox.DataDir, "_GLOBAL_", "prefs.dat")));
        Preferences again = Preferences.GetPreferences("first");
        // A new instance shows that the cache was emptied, and the missing key shows that nothing
        // was read back from disk.
        Assert.NotSame(first, again);
        Assert.False(again.ContainsKey("a"));
    }

    [Fact]
    public void NewEngine_ForgetsCachedStoresAndTheFactory_AndReadsTheSavedData()
    {
        // The global store is fetched before the factory changes, so its value goes to the default
        // back end. The other way round it would be a file store, and the default factory in use
        // after the restart would not find the level.
        Preferences global = Preferences.GetGlobalPreferences();
        global.SetInt("GameLevel", 9);
        Preferences.Factory = new BinaryFilePreferencesFactory();
        Preferences.GetPreferences("files").SetInt("a", 1);
        Preferences.SaveAll();

        sandbox.Restart();

        // The factory setting ends with the old engine, so the next store comes from the default
        // factory again.
        Assert.Null(Preferences.Factory);
        Preferences again = Preferences.GetGlobalPreferences();
        Assert.NotSame(global, again);
        Assert.IsType<KeyValuePreferences>(again);
        Assert.Equal(9, again.GetInt("GameLevel"));
    }
}
