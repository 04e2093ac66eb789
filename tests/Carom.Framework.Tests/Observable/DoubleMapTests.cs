/*
 * Checks DoubleMap, which finds a value by its key and a key by its value. The tests pin down that
 * both directions stay in step when pairs are added, refused, removed or cleared, and what lookups
 * return for null or absent input.
 */
using System.Collections.Generic;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class DoubleMapTests
{
    /// <summary>
    /// After (1, "x") the other three adds are ignored without an exception: "x" is taken, key 1 is
    /// taken, and null is no valid value. An existing pair is never overwritten.
    /// </summary>
    [Fact]
    public void Add_ValueOrKeyAlreadyUsedOrNull_KeepsOnlyTheFirstPair()
    {
        var map = new DoubleMap<int, string>();
        map.Add(1, "x");
        map.Add(2, "x");
        map.Add(1, "y");
        map.Add(3, null!);

        Assert.Equal(1, map.GetKeyByValue("x"));
        Assert.Equal("x", map.GetValueByKey(1));
        Assert.Equal([1], map.Keys);
        Assert.Equal(["x"], map.Values);
    }

    [Fact]
    public void Lookups_NullOrAbsent_GiveDefaultOrFalse()
    {
        var map = new DoubleMap<string, int>(4);
        map.Add("a", 1);

        // The default of int is 0, so this result alone can't tell an absent key from a stored 0.
        Assert.Equal(0, map.GetValueByKey(null!));
        Assert.Equal(0, map.GetValueByKey("zz"));
        Assert.Null(map.GetKeyByValue(9));
        Assert.False(map.ContainsKey(null!));
        Assert.False(map.Contains("a", 2));
    }

    /// <summary>
    /// Key and value are looked up separately, so a true result doesn't mean that they form a pair.
    /// </summary>
    [Fact]
    public void Contains_KeyAndValueOfDifferentPairs_IsTrue()
    {
        var map = new DoubleMap<int, string>();
        map.Add(1, "x");
        map.Add(2, "y");

        Assert.True(map.Contains(1, "y"));
    }

    [Fact]
    public void Remove_EitherDirection_RemovesThePairFromBothMaps()
    {
        var map = new DoubleMap<int, string>();
        map.Add(1, "x");
        map.Add(2, "y");

        map.RemoveByKey(1);
        map.RemoveByValue("y");
        map.RemoveByValue(null!);
        map.RemoveByKey(7);

        Assert.False(map.ContainsValue("x"));
        Assert.False(map.ContainsKey(2));
        // "x" and key 2 can be used again only if both directions forgot the old pairs. A leftover
        // in one of them would make Add ignore the new pair.
        map.Add(3, "x");
        map.Add(2, "z");
        Assert.Equal(3, map.GetKeyByValue("x"));
        Assert.Equal("z", map.GetValueByKey(2));
    }

    [Fact]
    public void ForEach_PairsAndNullAction_VisitsEveryPairOrNothing()
    {
        var map = new DoubleMap<int, string>();
        map.Add(1, "x");
        map.Add(2, "y");
        var seen = new List<string>();

        map.ForEach((k, v) => seen.Add(k + v));
        // A null action is accepted and does nothing. The list checked at the end would show any
        // extra visit, including one after Clear.
        map.ForEach(null);
        map.Clear();
        map.ForEach((k, v) => seen.Add("after clear"));

        Assert.Equal(["1x", "2y"], seen);
    }
}
