/*
 * Checks ForDictionary, a dictionary that keeps its keys in the order they were first added and is
 * walked with Foreach, ForeachKey and ForeachValue, since its enumerators throw. The tests cover
 * order, early stop, allocation, the generic pair interface, the untyped IDictionary interface,
 * copying and clearing. Filled builds the input, giving each key its position as its value, and
 * Entries turns a dictionary into "key=value" texts in walking order.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class ForDictionaryTests
{
    [Fact]
    public void Add_KeyAddedAgainThenRemoved_KeepsFirstAdditionOrder()
    {
        var dictionary = new ForDictionary<string, int>();
        dictionary.Add("b", 1);
        dictionary.Add("a", 2);
        dictionary["c"] = 3;
        // Adding an existing key replaces its value and doesn't throw. The key keeps its place, so
        // "a" stays second with the value 20.
        dictionary.Add("a", 20);

        Assert.Equal(["b=1", "a=20", "c=3"], Entries(dictionary));

        Assert.True(dictionary.Remove("a"));
        Assert.Equal(["b=1", "c=3"], Entries(dictionary));
        // Removing "a" closes the gap, so "c" moves from index 2 to index 1.
        Assert.Equal(3, dictionary.GetByIndex(1));
        Assert.Equal(2, dictionary.Count);
    }

    /// <summary>
    /// A function that returns true ends the walk after the current entry. Each walk stops at "y",
    /// whose value is 1, so "z" is not visited.
    /// </summary>
    [Fact]
    public void Foreach_FunctionTrueOnSecondKey_StopsAfterTwoCalls()
    {
        var dictionary = Filled("x", "y", "z");
        var keys = new List<string>();
        var values = new List<int>();
        var entries = new List<string>();

        dictionary.Foreach((k, v) =>
        {
            entries.Add(k);
            return entries.Count == 2;
        });
        dictionary.ForeachKey(k =>
        {
            keys.Add(k);
            return k == "y";
        });
        dictionary.ForeachValue(v =>
        {
            values.Add(v);
            return v == 1;
        });

        Assert.Equal(["x", "y"], entries);
        Assert.Equal(["x", "y"], keys);
        Assert.Equal([0, 1], values);
    }

    [Fact]
    public void ForeachKeyAndValue_Actions_VisitAllInKeyOrder()
    {
        // The keys are not in alphabetical order, so a sorted walk would fail the check.
        var dictionary = Filled("q", "p");
        var keys = new List<string>();
        var values = new List<int>();

        dictionary.ForeachKey(keys.Add);
        dictionary.ForeachValue(values.Add);

        Assert.Equal(["q", "p"], keys);
        Assert.Equal([0, 1], values);
    }

    [Fact]
    public void Foreach_CachedAction_AllocatesNothing()
    {
        var dictionary = new ForDictionary<int, int>(64);
        for (int i = 0; i < 64; i++)
        {
            dictionary.Add(i, i);
        }

        var sum = new int[1];
        Action<int, int> add = (k, v) => sum[0] += v;
        Func<int, bool> neverStop = k => false;
        // One call of each before measuring, so that one-time allocations of a first call aren't
        // counted. The delegates are created beforehand for the same reason.
        dictionary.Foreach(add);
        dictionary.ForeachKey(neverStop);

        // The counter covers the current thread only, so work on other threads doesn't disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 100; round++)
        {
            dictionary.Foreach(add);
            dictionary.ForeachKey(neverStop);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The values 0 to 63 add up to 2016, and the action walks them 101 times: once before
        // measuring and 100 times in the loop. This shows that the measured walks did visit the
        // entries.
        Assert.Equal(101 * 2016, sum[0]);
    }

    /// <summary>
    /// The ways to enumerate the dictionary. The cases that only call GetEnumerator show that the
    /// call itself throws, without waiting for the first MoveNext.
    /// </summary>
    public static TheoryData<string, Action<ForDictionary<string, int>>> EnumerationCases => new()
    {
        { "pairs", d => d.GetEnumerator() },
        { "foreach loop", d =>
            {
                foreach (KeyValuePair<string, int> pair in d)
                {
                    _ = pair;
                }
            }
        },
        { "untyped", d => ((IEnumerable)d).GetEnumerator() },
        { "dictionary entries", d => ((IDictionary)d).GetEnumerator() },
    };

    [Theory]
    [MemberData(nameof(EnumerationCases))]
    public void Enumerate_AnyKind_FailsWithUseForMessage(string name, Action<ForDictionary<string, int>> enumerate)
    {
        var error = Assert.ThrowsAny<Exception>(() => enumerate(Filled("a")));

        // The case name is passed as the failure message, so a failing run says which way of
        // enumerating was wrong.
        Assert.True(error.Message == "使用For来代替", name);
    }

    /// <summary>
    /// Removing an absent key throws and doesn't return false, unlike Remove of the standard
    /// Dictionary.
    /// </summary>
    [Fact]
    public void Remove_AbsentKey_KeyNotFoundNamingTheKey()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => Filled("a").Remove("zz"));

        Assert.Equal("not exist key :zz", error.Message);
    }

    [Fact]
    public void IndexerGetAndGetByIndex_Absent_KeyNotFoundAndOutOfRange()
    {
        var dictionary = Filled("a");

        Assert.Throws<KeyNotFoundException>(() => dictionary["zz"]);
        Assert.Throws<ArgumentOutOfRangeException>(() => dictionary.GetByIndex(1));
    }

    [Fact]
    public void PairOperations_DuplicateAndMismatchedPairs_ChangeNothing()
    {
        ICollection<KeyValuePair<string, int>> pairs = Filled("a", "b");

        // Through the pair interface a duplicate key throws, while the typed Add replaces the
        // value.
        Assert.Throws<ArgumentException>(() => pairs.Add(new("a", 5)));
        // Removal needs key and value to match. "a" holds 0, so the pair with 5 stays out of it
        // and the pair with 0 succeeds.
        Assert.False(pairs.Remove(new("a", 5)));
        Assert.True(pairs.Contains(new("a", 0)));
        Assert.True(pairs.Remove(new("a", 0)));
        pairs.Add(new("c", 2));

        Assert.Equal(["b=1", "c=2"], Entries((ForDictionary<string, int>)pairs));
    }

    [Fact]
    public void UntypedFace_SetAddRemove_ActAsTypedAndRejectOtherTypes()
    {
        var dictionary = Filled("a");
        IDictionary untyped = dictionary;

        untyped["b"] = 1;
        // The untyped Add replaces like the typed one, so "a" goes from 0 to 7.
        untyped.Add("a", 7);
        untyped.Remove("b");

        Assert.Equal(["a=7"], Entries(dictionary));
        Assert.True(untyped.Contains("a"));
        Assert.Throws<InvalidCastException>(() => untyped.Add(3, 1));
        // The three flags are joined, so the check fails as soon as one of them is true.
        Assert.False(untyped.IsReadOnly || untyped.IsFixedSize || untyped.IsSynchronized);
    }

    [Fact]
    public void CopyConstructor_Source_SameEntriesSameKeyOrderIndependent()
    {
        var source = Filled("m", "a", "z");
        var copy = new ForDictionary<string, int>(source);
        // Removed from the source after copying. The copy still has "a" in second place, so it
        // shares neither keys nor values with the source.
        source.Remove("a");

        Assert.Equal(["m=0", "a=1", "z=2"], Entries(copy));
    }

    [Fact]
    public void Clear_Filled_EmptiesKeysAndValues()
    {
        var dictionary = Filled("a", "b");
        dictionary.Clear();
        // An entry is added after Clear because a key left in the order list would show up in the
        // next walk or make it fail.
        dictionary.Add("c", 1);

        Assert.Equal(["c=1"], Entries(dictionary));
    }

    /// <summary>
    /// Each key gets its index as value: "x", "y", "z" become 0, 1, 2. Expected values in the tests
    /// rely on this.
    /// </summary>
    private static ForDictionary<string, int> Filled(params string[] keys)
    {
        var dictionary = new ForDictionary<string, int>();
        for (int i = 0; i < keys.Length; i++)
        {
            dictionary.Add(keys[i], i);
        }

        return dictionary;
    }

    private static List<string> Entries(ForDictionary<string, int> dictionary)
    {
        var entries = new List<string>();
        // Uses Foreach because a foreach loop would throw. List.Add returns nothing, so the lambda
        // binds to the overload that visits all entries, not to the one that can stop early.
        dictionary.Foreach((k, v) => entries.Add(k + "=" + v));
        return entries;
    }
}
