/*
 * Runs one set of checks against a preference back end that a subclass supplies through
 * CreateFactory. Tests open stores through Open, write to them, and read back either from the same
 * store or after Save, Sandbox.Restart and a second Open. Restart stops the engine and starts a
 * new one on the same data directory, so a store opened before it must not be used afterwards.
 * Open builds a factory on each call and goes round the cache behind Preferences.GetPreferences.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Carom.Framework.Services.Prefs;

namespace Carom.Framework.Tests.Services.Prefs;

/// <summary>What every preference back end must do; one subclass per back end runs it.</summary>
public abstract class PreferencesContractTests : IDisposable
{
    /// <summary>
    /// The test's JSON context is registered before a store has to write a SaveSlot or GridPoint.
    /// xUnit builds a new instance for each test case, so Add receives the same shared Default
    /// context many times in one process.
    /// </summary>
    protected PreferencesContractTests()
    {
        JsonTypeResolvers.Add(PrefsTestJsonContext.Default);
        Sandbox = new PrefsSandbox();
    }

    /// <summary>
    /// Values sit where a text form tends to lose something. 0.1 has no exact binary form, the
    /// first date has a fraction of 1,234,567 ticks (123 ms plus 4,567), one text holds the array
    /// separator and quotes, and another is longer than a 16-bit length can count. Version(1, 2)
    /// has no build number and so differs from 1.2.0.
    /// </summary>
    public static TheoryData<object> Values => new()
    {
        true,
        false,
        'x',
        '球',
        sbyte.MinValue,
        byte.MaxValue,
        short.MinValue,
        ushort.MaxValue,
        int.MinValue,
        uint.MaxValue,
        long.MinValue,
        ulong.MaxValue,
        0.1f,
        float.MaxValue,
        float.NaN,
        float.NegativeInfinity,
        0.1,
        Math.PI,
        double.Epsilon,
        decimal.MaxValue,
        -0.000_000_1m,
        new DateTime(2024, 2, 29, 13, 45, 7, 123, DateTimeKind.Utc).AddTicks(4567),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified),
        "plain",
        "球 | , \"quoted\" \n\t",
        new string('z', 70_000),
        new Version(1, 2),
        new Version(1, 2, 3, 4),
    };

    protected PrefsSandbox Sandbox { get; }

    public void Dispose()
    {
        Sandbox.Dispose();
        GC.SuppressFinalize(this);
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void Value_SavedAndReopenedInFreshEngine_ReadsBackEqual(object value)
    {
        // The value arrives boxed, so its runtime type takes the place of the type argument a
        // caller would write.
        Type type = value.GetType();
        Preferences store = Open();
        store.SetObject("v", value);
        // Read once before Save, so a failure here points at the conversion and not at storage.
        Assert.Equal(value, store.GetObject("v", type));
        store.Save();

        Sandbox.Restart();
        Preferences reopened = Open();
        Assert.True(reopened.ContainsKey("v"));
        Assert.Equal(value, reopened.GetObject("v", type));
        // DateTime equality compares ticks only, so a UTC time that came back as Unspecified would
        // pass the check above. Kind therefore has its own check.
        if (value is DateTime time)
        {
            Assert.Equal(time.Kind, ((DateTime)reopened.GetObject("v", type)!).Kind);
        }
    }

    [Fact]
    public void TypedAccessors_RoundTrip_AndMissingKeysGiveTheCallersDefault()
    {
        Preferences store = Open();
        store.SetInt("int", -5);
        // long.MaxValue does not survive a trip through int or double, and 1e-300 below would
        // become zero as a float, so narrowing in an accessor shows up.
        store.SetLong("long", long.MaxValue);
        store.SetFloat("float", 2.5f);
        store.SetDouble("double", 1e-300);
        store.SetBool("bool", true);
        store.SetString("string", "s");
        store.SetObject<Version>("version", new Version(3, 4));

        Assert.Equal(-5, store.GetInt("int"));
        Assert.Equal(long.MaxValue, store.GetLong("long", 1));
        Assert.Equal(2.5f, store.GetFloat("float"));
        Assert.Equal(1e-300, store.GetDouble("double"));
        Assert.True(store.GetBool("bool", false));
        Assert.Equal("s", store.GetString("string"));
        Assert.Equal(new Version(3, 4), store.GetObject<Version>("version"));

        // Without a default argument a missing number reads as 0 and a missing text or object as
        // null. The defaults passed below differ from those, so an accessor that ignored its
        // argument would fail.
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.Equal(-1L, store.GetLong("missing", -1L));
        Assert.Equal(0.5f, store.GetFloat("missing", 0.5f));
        Assert.Equal(0.25, store.GetDouble("missing", 0.25));
        Assert.True(store.GetBool("missing", true));
        Assert.Null(store.GetString("missing"));
        Assert.Equal("d", store.GetString("missing", "d"));
        Assert.Null(store.GetObject<Version>("missing"));
        Assert.Equal("fallback", store.GetObject("missing", typeof(string), "fallback"));
        Assert.False(store.ContainsKey("missing"));
    }

    [Fact]
    public void SetObject_Null_ReadsBackTheCallersDefault()
    {
        Preferences store = Open();
        // A real value is stored first, so the null has something to replace: reading 4 afterwards
        // would mean the old value was still there.
        store.SetInt("k", 4);
        store.SetObject("k", null);

        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Equal("d", store.GetString("k", "d"));
    }

    [Fact]
    public void Arrays_WithNullsAndEmptyTexts_KeepPlacesAcrossReopen()
    {
        Preferences store = Open();
        store.SetArray("strings", new[] { null, "a", string.Empty, "c", null });
        store.SetArray("ints", new[] { 1, -2, int.MaxValue });
        // The null is last on purpose: a reader that dropped an empty trailing place would return
        // one element instead of two.
        store.SetArray("versions", new[] { new Version(1, 0), null });
        store.Save();

        Sandbox.Restart();
        Preferences reopened = Open();
        // An empty text and a null element are stored alike and both read back as null.
        Assert.Equal(new[] { null, "a", null, "c", null }, reopened.GetArray<string>("strings"));
        Assert.Equal(new[] { 1, -2, int.MaxValue }, reopened.GetArray<int>("ints"));
        Assert.Equal(new[] { new Version(1, 0), null }, reopened.GetArray<Version>("versions"));
        // Elements are converted to the type asked for when reading, so an array saved as int can
        // be read as long. The cast below also proves that the result is a real long[].
        Array untyped = reopened.GetArray("ints", typeof(long))!;
        Assert.Equal(new long[] { 1, -2, int.MaxValue }, (long[])untyped);
    }

    [Fact]
    public void SetArray_ElementHoldingTheSeparator_ThrowsAndKeepsThePreviousValue()
    {
        Preferences store = Open();
        store.SetArray("k", new[] { "x", "y" });

        // The index in the message counts from zero: "ok" is element 0 and "a|b" is element 1. As
        // the old array must survive, all elements have to be checked before the stored value is
        // replaced.
        ArgumentException error = Assert.Throws<ArgumentException>(() => store.SetArray("k", new[] { "ok", "a|b" }));
        Assert.Contains("Element 1", error.Message, StringComparison.Ordinal);
        Assert.Equal(new[] { "x", "y" }, store.GetArray<string>("k"));
    }

    [Fact]
    public void SetArray_EmptyOrNull_ReadsBackTheCallersDefault()
    {
        Preferences store = Open();
        store.SetArray("empty", Array.Empty<int>());
        store.SetArray<int>("null", null);
        // Assert.Same needs this one instance: the caller's own array must come back, not a copy.
        // Through GetArray an empty array, a null array and a key never set look alike.
        int[] fallback = [42];

        Assert.Null(store.GetArray<int>("empty"));
        Assert.Same(fallback, store.GetArray("empty", fallback));
        Assert.Same(fallback, store.GetArray("null", fallback));
        Assert.Same(fallback, store.GetArray("never", fallback));
    }

    [Fact]
    public void JsonValues_RoundTripAcrossReopen()
    {
        Preferences store = Open();
        var slot = new SaveSlot
        {
            Name = "第一 | slot",
            Levels = [3, 1, 2],
            Scores = new Dictionary<string, double> { ["best"] = 1.5, ["last"] = -0.25 },
        };
        store.SetObject("slot", slot);
        // List<int> is not listed on PrefsTestJsonContext itself, but the generator also covers
        // the types of SaveSlot's properties, and Levels is one.
        store.SetObject("levels", new List<int> { 5, 6, 7 });
        store.SetArray("points", new[] { new GridPoint(1, 2), null, new GridPoint(-3, 0) });
        store.Save();

        Sandbox.Restart();
        Preferences reopened = Open();
        // SaveSlot has no value equality, so its properties are compared one by one.
        SaveSlot read = reopened.GetObject<SaveSlot>("slot")!;
        Assert.Equal(slot.Name, read.Name);
        Assert.Equal(slot.Levels, read.Levels);
        Assert.Equal(slot.Scores, read.Scores);
        Assert.Equal([5, 6, 7], reopened.GetObject<List<int>>("levels"));
        Assert.Equal(new[] { new GridPoint(1, 2), null, new GridPoint(-3, 0) }, reopened.GetArray<GridPoint>("points"));
    }

    [Fact]
    public void Remove_DropsOnlyThatKey_AndAMissingKeyIsIgnored()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.Remove("a");
        // The check here is that the call does not throw.
        store.Remove("never");

        Assert.False(store.ContainsKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.ContainsKey("b"));
        Assert.Equal(2, store.GetInt("b"));
    }

    [Fact]
    public void RemoveAll_EmptiesTheStore_AndItStaysEmptyAfterSaveAndReopen()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        store.SetArray("b", new[] { 1, 2 });
        // Saved first so that RemoveAll has stored data to clear, not just values in memory. The
        // second Save below then has to write the empty state.
        store.Save();

        store.RemoveAll();
        Assert.False(store.ContainsKey("a"));
        Assert.False(store.ContainsKey("b"));
        store.Save();

        Sandbox.Restart();
        Preferences reopened = Open();
        Assert.False(reopened.ContainsKey("a"));
        Assert.False(reopened.ContainsKey("b"));
        // An emptied store must still take new values.
        reopened.SetInt("c", 3);
        Assert.Equal(3, reopened.GetInt("c"));
    }

    [Fact]
    public void Stores_OfDifferentNames_DoNotShareKeys()
    {
        Preferences first = Open("first");
        Preferences second = Open("second");
        // Both stores use the same key with different values, so shared storage would show as a 2,
        // or as a missing key once the second store is emptied.
        first.SetInt("k", 1);
        second.SetInt("k", 2);
        first.Save();
        second.Save();
        second.RemoveAll();
        second.Save();

        Sandbox.Restart();
        Assert.Equal(1, Open("first").GetInt("k"));
        Assert.False(Open("second").ContainsKey("k"));
    }

    [Fact]
    public void Delete_RemovesTheStoreFromStorage()
    {
        Preferences store = Open();
        store.SetInt("a", 1);
        store.Save();

        // No Save follows, so Delete must change the storage by itself for the reopened store to
        // be empty.
        store.Delete();
        Assert.False(store.ContainsKey("a"));

        Sandbox.Restart();
        Assert.False(Open().ContainsKey("a"));
    }

    [Fact]
    public void Values_UnderAnotherCulture_ReadBackUnderTheInvariantOne()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        Preferences store = Open();
        try
        {
            // German formatting writes 1234.5 as "1234,5", which an invariant parse takes for
            // 12345 because the comma is a group separator there. Stored text must therefore not
            // depend on the current culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            store.SetFloat("f", 1234.5f);
            store.SetObject("m", 0.75m);
            store.Save();
        }
        finally
        {
            // Restored even when a write fails, so that later code on this thread does not run
            // under German formatting.
            CultureInfo.CurrentCulture = before;
        }

        Sandbox.Restart();
        Preferences reopened = Open();
        Assert.Equal(1234.5f, reopened.GetFloat("f"));
        Assert.Equal(0.75m, reopened.GetObject<decimal>("m"));
    }

    /// <summary>A factory of this back end with the test key and vector.</summary>
    protected abstract AbstractFactory CreateFactory(IEncryptor? encryptor);

    /// <summary>
    /// Each call makes a new encryptor from the same key and vector, which is what lets a store
    /// opened after a restart read what an earlier one wrote.
    /// </summary>
    protected Preferences Open(string name = "contract") => CreateFactory(PrefsSandbox.TestEncryptor()).Create(name);

    public sealed class SaveSlot
    {
        public string Name { get; set; } = string.Empty;

        public List<int> Levels { get; set; } = [];

        public Dictionary<string, double> Scores { get; set; } = [];
    }

    /// <summary>
    /// A record compares by value, so whole arrays can be compared, and as a reference type it
    /// allows the null element.
    /// </summary>
    public sealed record GridPoint(int X, int Y);
}
