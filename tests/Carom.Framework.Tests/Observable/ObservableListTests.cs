/*
 * Checks the content of an observable list together with the kind, item, index and moment of its
 * change reports. Tables cover the ordinary operations and bad indexes, while single tests cover
 * listeners that throw, change the list again or run under several threads. The central rule is
 * timing: additions and replacements are reported after the list has changed, removals and
 * clearing before. Several outcomes follow from that, such as what remains in the list when a
 * listener throws.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class ObservableListTests
{
    /// <summary>
    /// The columns are name, initial items, change, reported kind, item, index, content seen during
    /// the report and content afterwards. "remove at 0" on [5,8,9] reports item 5 at index 0 while
    /// the list still reads [5,8,9], and only then becomes [8,9]. Clearing reports the default item
    /// 0 and, as index, the old count, so [8,9] gives 2; an empty list still reports a reset, with
    /// 0.
    /// </summary>
    public static TheoryData<string, int[], Action<ObservableList<int>>, NotifyCollectionChangedAction, int, int, int[], int[]> ChangeCases => new()
    {
        { "add to empty", [], l => l.Add(7), NotifyCollectionChangedAction.Add, 7, 0, [7], [7] },
        { "add next", [7], l => l.Add(9), NotifyCollectionChangedAction.Add, 9, 1, [7, 9], [7, 9] },
        { "insert at 0", [7, 9], l => l.Insert(0, 5), NotifyCollectionChangedAction.Add, 5, 0, [5, 7, 9], [5, 7, 9] },
        { "indexer set", [5, 7, 9], l => l[1] = 8, NotifyCollectionChangedAction.Replace, 8, 1, [5, 8, 9], [5, 8, 9] },
        { "remove at 0", [5, 8, 9], l => l.RemoveAt(0), NotifyCollectionChangedAction.Remove, 5, 0, [5, 8, 9], [8, 9] },
        { "remove item", [5, 8, 9], l => Assert.True(l.Remove(8)), NotifyCollectionChangedAction.Remove, 8, 1, [5, 8, 9], [5, 9] },
        { "clear", [8, 9], l => l.Clear(), NotifyCollectionChangedAction.Reset, 0, 2, [8, 9], [] },
        { "clear empty", [], l => l.Clear(), NotifyCollectionChangedAction.Reset, 0, 0, [], [] },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Change_Operation_ReportsKindItemIndexWithListStateOfItsTable(
        string name,
        int[] initial,
        Action<ObservableList<int>> change,
        NotifyCollectionChangedAction kind,
        int item,
        int index,
        int[] seenDuring,
        int[] after)
    {
        var list = new ObservableList<int>(initial);
        var reports = new List<(NotifyCollectionChangedAction, int, int, int[])>();
        var wholeList = new List<int[]>();
        // In this lambda i is the item and x the index. The list is copied inside the call, since
        // a stored reference would later show the final state instead of the one during the
        // report.
        list.AddListener((k, i, x) => reports.Add((k, i, x, [.. list])));
        list.AddListenerWithoutCall(items => wholeList.Add([.. items]));

        change(list);

        var report = Assert.Single(reports);
        Assert.True((kind, item, index) == (report.Item1, report.Item2, report.Item3), name);
        Assert.Equal(seenDuring, report.Item4);
        // Whole-list listeners are called once per change and see the same state as the change
        // listeners, so for removals they too get the old content.
        Assert.Equal(seenDuring, Assert.Single(wholeList));
        Assert.Equal(after, list.ToArray());
    }

    [Fact]
    public void Notify_BothListenerKinds_ChangeListenersFirstInRegistrationOrder()
    {
        var list = new ObservableList<int>();
        var log = new List<string>();
        // The two kinds are registered alternately, so the expected log can only arise if the list
        // calls them group by group and keeps registration order within a group.
        list.AddListenerWithoutCall(items => log.Add("whole1"));
        list.AddListener((k, i, x) => log.Add("change1"));
        list.AddListenerWithoutCall(items => log.Add("whole2"));
        list.AddListener((k, i, x) => log.Add("change2"));

        list.Add(1);

        Assert.Equal(["change1", "change2", "whole1", "whole2"], log);
    }

    [Fact]
    public void AddListener_WholeList_CalledAtOnceWithBackingListButWithoutCallIsNot()
    {
        var list = new ObservableList<int>([1, 2]);
        var immediate = new List<List<int>>();
        var silent = new List<List<int>>();

        list.AddListener(immediate.Add);
        list.AddListenerWithoutCall(silent.Add);

        Assert.Same((List<int>)list, Assert.Single(immediate));
        Assert.Empty(silent);
    }

    /// <summary>
    /// The cases run on a list of two items. Index 2 is invalid for get, set and removal but is a
    /// legal insert position, so the insert case uses 3.
    /// </summary>
    public static TheoryData<string, Action<ObservableList<int>>> OutOfRangeCases => new()
    {
        { "get -1", l => _ = l[-1] },
        { "get Count", l => _ = l[2] },
        { "set Count", l => l[2] = 0 },
        { "insert beyond Count", l => l.Insert(3, 0) },
        { "insert -1", l => l.Insert(-1, 0) },
        { "remove at Count", l => l.RemoveAt(2) },
        { "remove at -1", l => l.RemoveAt(-1) },
    };

    [Theory]
    [MemberData(nameof(OutOfRangeCases))]
    public void Change_IndexOutsideList_OutOfRangeWithNothingNotifiedOrChanged(string name, Action<ObservableList<int>> change)
    {
        var list = new ObservableList<int>([1, 2]);
        int calls = 0;
        list.AddListener((k, i, x) => calls++);
        list.AddListenerWithoutCall(items => calls++);

        Assert.Throws<ArgumentOutOfRangeException>(() => change(list));

        // Zero calls shows that the index is checked before anyone is notified, which matters most
        // for RemoveAt, as it reports ahead of its change.
        Assert.True(calls == 0, name);
        Assert.Equal([1, 2], list.ToArray());
    }

    [Fact]
    public void Remove_AbsentItem_ReturnsFalseWithNothingNotified()
    {
        var list = new ObservableList<int>([1, 2]);
        int calls = 0;
        list.AddListener((k, i, x) => calls++);

        Assert.False(list.Remove(3));

        Assert.Equal(0, calls);
        Assert.Equal([1, 2], list.ToArray());
    }

    [Fact]
    public void RemoveAtAndClear_ListenerThrows_ListKeepsItsItems()
    {
        var list = new ObservableList<int>([1, 2]);
        list.AddListener((k, i, x) => throw new InvalidOperationException("listener"));

        // Removal and clearing notify first, so an exception from a listener leaves the method
        // before any item is taken out.
        Assert.Throws<InvalidOperationException>(() => list.RemoveAt(0));
        Assert.Throws<InvalidOperationException>(list.Clear);

        Assert.Equal([1, 2], list.ToArray());
    }

    [Fact]
    public void Add_ListenerThrows_ItemStaysAdded()
    {
        var list = new ObservableList<int>();
        list.AddListener((k, i, x) => throw new InvalidOperationException("listener"));

        // Add stores the item before notifying, so the exception reaches the caller but the 4 is
        // not rolled back.
        Assert.Throws<InvalidOperationException>(() => list.Add(4));

        Assert.Equal([4], list.ToArray());
    }

    [Fact]
    public void Add_ListenerAddsAgainOnSameThread_NestedChangeIsReportedAtOnce()
    {
        var list = new ObservableList<int>();
        var reports = new List<(int Item, int Index)>();
        list.AddListener((k, item, index) =>
        {
            reports.Add((item, index));
            // Only item 1 triggers another Add, which ends the recursion. The nested call runs
            // while the outer Add is still reporting, so whatever lock the list holds must let the
            // same thread in again.
            if (item == 1)
            {
                list.Add(2);
            }
        });

        list.Add(1);

        Assert.Equal([(1, 0), (2, 1)], reports);
        Assert.Equal([1, 2], list.ToArray());
    }

    [Fact]
    public void RemoveAt_ListenerInsertsInFrontDuringReport_RemovesTheReportedItem()
    {
        var list = new ObservableList<string>(["a", "b"]);
        list.AddListener((k, item, index) =>
        {
            // The guard is needed because the Insert below raises its own Add report, which would
            // otherwise insert without end.
            if (k == NotifyCollectionChangedAction.Remove)
            {
                list.Insert(0, "front");
            }
        });

        // "b" at index 1 is reported, and the listener turns the list into ["front","a","b"].
        // Removing blindly at index 1 would now drop "a", so the list has to follow the reported
        // item to index 2.
        list.RemoveAt(1);

        Assert.Equal(["front", "a"], list.ToArray());
    }

    [Fact]
    public void Add_FromManyThreads_LockSerialisesChangesAndTheirReports()
    {
        const int threads = 6;
        const int perThread = 500;
        var list = new ObservableList<int>();
        // A plain List without its own locking is enough only because the reports arrive one at a
        // time.
        var reported = new List<int>();
        list.AddListener((k, item, index) =>
        {
            // The lock is held during the report, so the index is still the item's index here.
            Assert.Equal(item, list[index]);
            reported.Add(index);
        });

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < perThread; i++)
            {
                // Gives each Add a distinct number, for example 2 * 500 + 3 = 1003, so the item
                // check in the listener cannot pass by mistake on a neighbouring entry.
                list.Add((t * perThread) + i);
            }
        });

        Assert.Equal(threads * perThread, list.Count);
        // The indexes must read 0 to 2999 in order; a gap, repeat or swap would mean that an Add
        // and its report were split by another thread.
        Assert.Equal(Enumerable.Range(0, threads * perThread), reported);
    }

    [Fact]
    public void RemoveListener_ChangeAndWholeListHandles_StopDelivery()
    {
        var list = new ObservableList<int>();
        int calls = 0;
        UnRegister change = list.AddListener((k, i, x) => calls++);
        UnRegister whole = list.AddListenerWithoutCall(items => calls++);

        change.Clear();
        whole.Clear();
        list.Add(1);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void ClearListener_AllKinds_NobodyIsCalledAfterwards()
    {
        var list = new ObservableList<int>();
        int calls = 0;
        list.AddListener((k, i, x) => calls++);
        list.AddListenerWithoutCall(items => calls++);
        list.AddRawListener(items => calls++);

        list.ClearListener();
        list.Add(1);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void RawFace_List_SharesBackingListAndTakesOverInstalledOne()
    {
        var list = new ObservableList<int>([1]);
        IObservable raw = list;
        var rawSeen = new List<object?>();
        raw.AddRawListener(rawSeen.Add);

        Assert.Same((List<int>)list, raw.RawValue);
        Assert.Equal(typeof(List<int>), raw.RawType);

        var installed = new List<int> { 4, 5 };
        // The list adopts this very object instead of copying it, so the later Add of 6 shows up
        // in the caller's own variable.
        raw.InitValueWithoutCb(installed);
        Assert.Empty(rawSeen);
        Assert.Same(installed, raw.RawValue);

        list.Add(6);
        Assert.Same(installed, Assert.Single(rawSeen));
        Assert.Equal([4, 5, 6], installed);
    }

    [Fact]
    public void InitValueWithoutCb_NotAListOfT_InvalidCastAndUnchanged()
    {
        var list = new ObservableList<int>([1]);

        // A list of another element type fails as a bad cast, while null is refused as a missing
        // argument; the held list survives both.
        Assert.Throws<InvalidCastException>(() => ((IObservable)list).InitValueWithoutCb(new List<long>()));
        Assert.Throws<ArgumentNullException>(() => ((IObservable)list).InitValueWithoutCb(null));

        Assert.Equal([1], list.ToArray());
    }

    [Fact]
    public void ForceTrigger_List_NotSupportedWithFixedMessage()
    {
        var error = Assert.Throws<NotSupportedException>(((IObservable)new ObservableList<int>()).ForceTrigger);
        Assert.Equal("List not support force trigger", error.Message);
    }

    [Fact]
    public void Create_FromMissingList_ArgumentNull()
    {
        // The cast makes the compiler pick the constructor that takes a List, as a bare null does
        // not name a type.
        Assert.Throws<ArgumentNullException>(() => new ObservableList<int>((List<int>)null!));
    }

    [Fact]
    public void Enumerate_ListChangedMeanwhile_Fails()
    {
        var list = new ObservableList<int>([1, 2]);
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (int item in list)
            {
                // Adding inside the loop invalidates the enumerator, so the next step of the
                // foreach throws; this also keeps the loop from running on forever.
                list.Add(item);
            }
        });
    }

    [Fact]
    public void ReplaceAll_TellsWholeListListenersOnce_AndItemListenersAResetThenEachAdd()
    {
        var list = new ObservableList<int>([4, 5, 6]);
        var reports = new List<(NotifyCollectionChangedAction, int, int, int[])>();
        var wholeList = new List<int[]>();
        int raw = 0;
        // The snapshots show when ReplaceAll reports: the Reset comes while the old [4,5,6] is
        // still there, with old count 3 as index, and the Adds come once both new items are in
        // place.
        list.AddListener((k, i, x) => reports.Add((k, i, x, [.. list])));
        list.AddListenerWithoutCall(items => wholeList.Add([.. items]));
        list.AddRawListener(_ => raw++);

        list.ReplaceAll([1, 2]);

        Assert.Equal([1, 2], list);
        // Whole-list and raw listeners hear one call for the entire replacement, and it already
        // carries the new content.
        Assert.Equal([[1, 2]], wholeList);
        Assert.Equal(1, raw);
        // Reports are compared as text because tuples compare their array member by reference, so
        // equal snapshots would count as different.
        Assert.Equal(
            ["Reset 0 3 [4,5,6]", "Add 1 0 [1,2]", "Add 2 1 [1,2]"],
            reports.Select(r => $"{r.Item1} {r.Item2} {r.Item3} [{string.Join(",", r.Item4)}]"));
    }
}
