using System;
using System.Linq;
using Carom.Engine.Storage;
using Carom.Framework.Observable;
using Carom.Framework.Services.Prefs;
using GamePlay.Game.Player;
using GamePlay.Tests.TestSupport;

namespace GamePlay.Tests.Game.Player;

public sealed class SavedItemsTests : IDisposable
{
    private readonly EngineSandbox sandbox = new();

    public void Dispose() => sandbox.Dispose();

    [Fact]
    public void LoadAndSubscribe_IgnoreSaveItem_IsNeitherLoadedNorWritten()
    {
        Preferences store = Preferences.GetGlobalPreferences();
        store.SetObject("Skipped", 42);
        store.SetObject("Kept", 42);
        var data = new Fixture();
        ObservableProperty<int> createdKept = data.Kept;

        SavedItems.LoadAndSubscribe(data, store);
        Assert.Equal(1, data.Skipped.Value);
        Assert.Equal(42, data.Kept.Value);
        Assert.NotSame(createdKept, data.Kept);
        Assert.Equal(1, createdKept.Value);
        data.Skipped.Value = 7;
        data.Kept.Value = 8;
        KeyValueSettings.Save();

        Assert.Equal(7, data.Skipped.Value);
        Assert.Equal(42, store.GetObject<int>("Skipped"));
        Assert.Equal(8, store.GetObject<int>("Kept"));
        Assert.Equal(["Kept", "Unset"], SavedItems.PersistedProperties(typeof(Fixture)).Select(p => p.Name));
    }

    [Fact]
    public void LoadAndSubscribe_ItemHoldingNothing_GetsAnEmptyObservableThatSaves()
    {
        Preferences store = Preferences.GetGlobalPreferences();
        var data = new Fixture();

        SavedItems.LoadAndSubscribe(data, store);
        Assert.NotNull(data.Unset);
        data.Unset!.Add(3);
        KeyValueSettings.Save();

        Assert.Equal("[3]", EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.Unset")));
    }

    private sealed class Fixture
    {
        [UserManager.IgnoreSave]
        public ObservableProperty<int> Skipped { get; private set; } = new(1);

        public ObservableProperty<int> Kept { get; private set; } = new(1);

        public ObservableList<int>? Unset { get; private set; }

        public int NotAnItem { get; set; } = 3;
    }
}
