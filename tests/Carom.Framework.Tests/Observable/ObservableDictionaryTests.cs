/*
 * Checks what an observable dictionary stores and what it reports to its listeners for direct,
 * range, untyped and raw access. The constructor attaches a recorder for single changes and one
 * for the whole dictionary, and most tests then make a change and compare both the records and the
 * content. Because xUnit creates a new instance of the class per test, the shared fields start
 * afresh each time. Rejected or ineffective operations are expected to leave the records empty as
 * well as the data unchanged.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class ObservableDictionaryTests
{
    /// <summary>
    /// The seed entry is written by the field initializer, before the constructor attaches
    /// listeners, so it never shows up in the recorded reports.
    /// </summary>
    private readonly ObservableDictionary<string, int> dictionary = new() { ["a"] = 1 };
    /// <summary>
    /// An add fills only New, a removal only Old, a replacement both and a reset neither; the
    /// unused side is the default pair, here a null key with 0.
    /// </summary>
    private readonly List<(NotifyCollectionChangedAction Action, KeyValuePair<string, int> New, KeyValuePair<string, int> Old)> reports = [];
    private readonly List<Dictionary<string, int>> wholeReports = [];

    public ObservableDictionaryTests()
    {
        dictionary.AddListener((action, newItem, oldItem) => reports.Add((action, newItem, oldItem)));
        // Registering without the immediate call keeps this list empty at the start; otherwise the
        // tests that expect no reports would fail.
        dictionary.AddListenerWithoutCall(wholeReports.Add);
    }

    [Fact]
    public void IndexerSet_ExistingKeyEqualValue_NotifiesNobody()
    {
        // The held value is already 1, so the setter has to compare before it reports.
        dictionary["a"] = 1;

        Assert.Empty(reports);
        Assert.Empty(wholeReports);
    }

    [Fact]
    public void IndexerSet_ExistingKeyOtherValue_ReportsReplaceWithBothPairs()
    {
        dictionary["a"] = 2;

        Assert.Equal([(NotifyCollectionChangedAction.Replace, Pair("a", 2), Pair("a", 1))], reports);
        // The conversion yields the backing dictionary, so this requires listeners to get that
        // very object and not a copy.
        Assert.Same((Dictionary<string, int>)dictionary, Assert.Single(wholeReports));
        Assert.Equal(2, dictionary["a"]);
    }

    [Fact]
    public void IndexerSet_NewKey_ReportsAddWithDefaultOldPair()
    {
        dictionary["b"] = 5;

        Assert.Equal([(NotifyCollectionChangedAction.Add, Pair("b", 5), default)], reports);
    }

    [Fact]
    public void IndexerGet_AbsentKey_YieldsDefault()
    {
        // Reading an absent key gives the default of the value type, 0 or null, where a plain
        // Dictionary would throw KeyNotFoundException.
        Assert.Equal(0, dictionary["zz"]);
        Assert.Null(new ObservableDictionary<int, string>()[3]);
    }

    [Fact]
    public void Add_PresentKey_FailsWithFixedMessageAndNoReport()
    {
        var error = Assert.Throws<ArgumentException>(() => dictionary.Add("a", 3));

        // The whole text is compared, so a message that also named the offending key would fail
        // here.
        Assert.Equal("An item with the same key has already been added.", error.Message);
        Assert.Empty(reports);
        Assert.Equal(1, dictionary["a"]);
    }

    [Fact]
    public void Insert_NullKey_ArgumentNullNamedKey()
    {
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => dictionary[null!] = 1).ParamName);
        Assert.Equal("key", Assert.Throws<ArgumentNullException>(() => dictionary.Remove(null!)).ParamName);
    }

    [Fact]
    public void Remove_PresentAndAbsentKeys_ReportsOnlyRealRemoval()
    {
        // Both removal methods are tried on an absent key before the real removal, so that any
        // report they caused would be seen on its own.
        Assert.False(dictionary.Remove("zz"));
        Assert.False(dictionary.TryRemove("zz"));
        Assert.Empty(reports);

        Assert.True(dictionary.Remove("a"));

        Assert.Equal([(NotifyCollectionChangedAction.Remove, default, Pair("a", 1))], reports);
        Assert.Empty(dictionary);
    }

    [Fact]
    public void RemovePair_ValueDiffers_KeepsEntryAndReportsNothing()
    {
        // Removal by pair needs key and value to match: "a" is present but holds 1, not 99, so the
        // entry stays.
        Assert.False(dictionary.Remove(Pair("a", 99)));
        Assert.Empty(reports);

        Assert.True(dictionary.Remove(Pair("a", 1)));
        Assert.False(dictionary.ContainsKey("a"));
    }

    [Fact]
    public void Clear_EmptyAndNonEmpty_ReportsResetOnlyWhenSomethingWasThere()
    {
        dictionary.Clear();
        Assert.Equal([(NotifyCollectionChangedAction.Reset, default, default)], reports);

        // The dictionary is already empty now, so the count of reports must stay at the one from
        // the first Clear.
        dictionary.Clear();
        Assert.Single(reports);
    }

    [Fact]
    public void AddRange_ThreeNewPairsIntoNonEmpty_ReportsAddThreeTimesInItemsOrder()
    {
        // The keys are not in alphabetical order, so reporting them sorted would fail the
        // comparison below.
        dictionary.AddRange([Pair("z", 26), Pair("b", 2), Pair("m", 13)]);

        Assert.Equal(
            [
                (NotifyCollectionChangedAction.Add, Pair("z", 26), default),
                (NotifyCollectionChangedAction.Add, Pair("b", 2), default),
                (NotifyCollectionChangedAction.Add, Pair("m", 13), default),
            ],
            reports);
        // Whole-dictionary listeners are also called once per added pair, not once for the range;
        // the count of 4 includes the seed entry.
        Assert.Equal(3, wholeReports.Count);
        Assert.Equal(4, dictionary.Count);
    }

    /// <summary>
    /// In both cases valid pairs come before the clash: "b" before the present "a", or "b" and "c"
    /// before the second "b". Adding pair by pair until the failure would therefore leave entries
    /// behind.
    /// </summary>
    public static TheoryData<string, KeyValuePair<string, int>[]> ClashingRanges => new()
    {
        { "key already present", [Pair("b", 2), Pair("a", 9), Pair("c", 3)] },
        { "key twice in the range", [Pair("b", 2), Pair("c", 3), Pair("b", 4)] },
    };

    [Theory]
    [MemberData(nameof(ClashingRanges))]
    public void AddRange_ClashingKey_FailsAndAddsNothing(string name, KeyValuePair<string, int>[] items)
    {
        var error = Assert.Throws<ArgumentException>(() => dictionary.AddRange(items));

        Assert.Equal("An item with the same key has already been added.", error.Message);
        // A count of 1 means only the seed entry is left; the case name serves as the failure
        // message.
        Assert.True(reports.Count == 0 && dictionary.Count == 1, name);
    }

    [Fact]
    public void AddRange_IntoEmpty_KeepsBackingDictionaryAndItsComparer()
    {
        var empty = new ObservableDictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        // Taken before the range is added, so the later identity check can tell whether AddRange
        // swapped the backing dictionary for a new one.
        Dictionary<string, int> backing = empty;
        int adds = 0;
        empty.AddListener((action, newItem, oldItem) => adds++);

        empty.AddRange([Pair("Key", 1), Pair("Other", 2)]);

        Assert.Equal(2, adds);
        Assert.Same(backing, empty.RawValue);
        // "KEY" matches the stored "Key" only if the case-insensitive comparer survived the range
        // insert.
        Assert.True(empty.ContainsKey("KEY"));
    }

    [Fact]
    public void AddRange_NullOrEmpty_ArgumentNullNamedItemsOrNothing()
    {
        Assert.Equal("items", Assert.Throws<ArgumentNullException>(() => dictionary.AddRange(null!)).ParamName);

        dictionary.AddRange([]);
        Assert.Empty(reports);
    }

    [Fact]
    public void AddListener_WholeDictionary_CalledAtOnceAndHandleRemovesIt()
    {
        var seen = new List<Dictionary<string, int>>();

        UnRegister handle = dictionary.AddListener(seen.Add);
        Assert.Same((Dictionary<string, int>)dictionary, Assert.Single(seen));

        // After the handle is cleared the next change must not arrive, so the list keeps just the
        // entry from registration.
        handle.Clear();
        dictionary["b"] = 2;
        Assert.Single(seen);
    }

    [Fact]
    public void UntypedFace_SetAddRemove_ActAsTypedOperationsWithReports()
    {
        IDictionary untyped = dictionary;

        untyped["b"] = 2;
        untyped.Add("c", 3);
        untyped.Remove("a");

        Assert.Equal(
            [NotifyCollectionChangedAction.Add, NotifyCollectionChangedAction.Add, NotifyCollectionChangedAction.Remove],
            reports.ConvertAll(r => r.Action));
        Assert.Equal(2, untyped["b"]);
        Assert.True(untyped.Contains("c"));
        // A key or value of the wrong type surfaces as a failed cast, whereas the untyped face of
        // a plain Dictionary throws ArgumentException.
        Assert.Throws<InvalidCastException>(() => untyped[5] = 1);
        Assert.Throws<InvalidCastException>(() => untyped["d"] = "not a number");
    }

    [Fact]
    public void RawFace_Dictionary_SharesBackingAndInstallsWithoutReport()
    {
        IObservable raw = dictionary;
        var rawSeen = new List<object?>();
        raw.AddRawListener(rawSeen.Add);
        var installed = new Dictionary<string, int> { ["x"] = 7 };

        // Installing replaces the backing dictionary itself and stays silent; the write to "y"
        // afterwards is the first thing the raw listener hears, and it receives the installed
        // object.
        raw.InitValueWithoutCb(installed);

        Assert.Empty(rawSeen);
        Assert.Same(installed, raw.RawValue);
        Assert.Equal(typeof(Dictionary<string, int>), raw.RawType);
        dictionary["y"] = 8;
        Assert.Same(installed, Assert.Single(rawSeen));
    }

    [Fact]
    public void ForceTrigger_Dictionary_NotSupportedWithFixedMessage()
    {
        var error = Assert.Throws<NotSupportedException>(((IObservable)dictionary).ForceTrigger);
        Assert.Equal("Dic not support force trigger", error.Message);
    }

    [Fact]
    public void ClearListener_BothKinds_NobodyIsCalled()
    {
        // One call has to drop both recorders attached in the constructor, the per-change one and
        // the whole-dictionary one.
        dictionary.ClearListener();
        dictionary["b"] = 2;

        Assert.Empty(reports);
        Assert.Empty(wholeReports);
    }

    private static KeyValuePair<string, int> Pair(string key, int value) => new(key, value);
}
