/*
 * Exercises SavedItems on small classes of its own, apart from the real player data.
 * LoadAndSubscribe fills an object's observable properties from the store and then follows them,
 * so later changes reach the store when KeyValueSettings.Save runs. PersistedProperties tells
 * which properties take part. The nested classes supply the cases: an ignored item, an item that
 * starts as null, a plain property and subclasses of the observable.
 */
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
        // Loading a stored value puts a new observable into the property and leaves the old one at
        // 1. A reference taken before loading is therefore stale, and listeners belong on the
        // property read afterwards.
        ObservableProperty<int> createdKept = data.Kept;

        SavedItems.LoadAndSubscribe(data, store);
        Assert.Equal(1, data.Skipped.Value);
        Assert.Equal(42, data.Kept.Value);
        Assert.NotSame(createdKept, data.Kept);
        Assert.Equal(1, createdKept.Value);
        // Both items change after loading, but only Kept is followed: the store then holds 8 for
        // it and still 42 for Skipped.
        data.Skipped.Value = 7;
        data.Kept.Value = 8;
        KeyValueSettings.Save();

        Assert.Equal(7, data.Skipped.Value);
        Assert.Equal(42, store.GetObject<int>("Skipped"));
        Assert.Equal(8, store.GetObject<int>("Kept"));
        // Skipped is left out by its attribute and NotAnItem because it is a plain int.
        Assert.Equal(["Kept", "Unset"], SavedItems.PersistedProperties(typeof(Fixture)).Select(p => p.Name));
    }

    [Fact]
    public void LoadAndSubscribe_ItemHoldingNothing_GetsAnEmptyObservableThatSaves()
    {
        Preferences store = Preferences.GetGlobalPreferences();
        var data = new Fixture();

        SavedItems.LoadAndSubscribe(data, store);
        // No entry exists for Unset, yet the null is replaced by an empty list that is already
        // followed, so the Add below is stored.
        Assert.NotNull(data.Unset);
        data.Unset!.Add(3);
        KeyValueSettings.Save();

        Assert.Equal("[3]", EngineSandbox.Decrypt(KeyValueSettings.GetString("_GLOBAL_.Unset")));
    }

    [Fact]
    public void LoadAndSubscribe_PropertySubclasses_WriteTheirValueOrTheRawValueTheyGive()
    {
        Preferences store = Preferences.GetGlobalPreferences();
        var data = new Subclassed();

        SavedItems.LoadAndSubscribe(data, store);
        data.Plain.Value = 5;
        data.Derived.Value = 6;
        data.OwnRaw.Value = 7;
        KeyValueSettings.Save();

        Assert.Equal(5L, store.GetObject<long>("Plain"));
        Assert.Equal(6, store.GetObject<int>("Derived"));
        // The store receives RawValue, which Labelled overrides, so 7 is written as the text "raw
        // 7". Counter overrides nothing and stores the number 6.
        Assert.Equal("raw 7", store.GetObject<string>("OwnRaw"));
        Assert.Equal(["Plain", "Derived", "OwnRaw"], SavedItems.PersistedProperties(typeof(Subclassed)).Select(p => p.Name));
    }

    private sealed class Fixture
    {
        [UserManager.IgnoreSave]
        public ObservableProperty<int> Skipped { get; private set; } = new(1);

        public ObservableProperty<int> Kept { get; private set; } = new(1);

        public ObservableList<int>? Unset { get; private set; }

        public int NotAnItem { get; set; } = 3;
    }

    private sealed class Subclassed
    {
        public ObservableProperty<long> Plain { get; private set; } = new(1L);

        public Counter Derived { get; private set; } = new();

        public Labelled OwnRaw { get; private set; } = new();
    }

    private class Counter : ObservableProperty<int>;

    // Stores a text of its own in place of its number.
    private sealed class Labelled : Counter
    {
        public override object? RawValue => "raw " + Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
