/*
 * Pins how a map that holds several values per key treats duplicates, missing keys and removal.
 * The tests share no state, since each builds its own map, fills it and reads it back through
 * several lookups. Those lookups answer differently for a key without values: the indexer gives
 * the shared Empty object, GetAll an empty result and GetOne null.
 */
using System.Linq;
using Carom.Framework.Observable;

namespace Carom.Framework.Tests.Observable;

public class MultiMapTests
{
    [Fact]
    public void Remove_LastValuesOfKey_DropsTheKeyAndLookupsSeeEmpty()
    {
        var map = new MultiMap<int, string>();
        map.Add(5, "a");
        map.Add(5, "b");

        Assert.True(map.Remove(5, "a"));
        Assert.True(map.Remove(5, "b"));

        Assert.False(map.ContainsKey(5));
        Assert.Empty(map.GetAll(5));
        Assert.Same(map.Empty, map[5]);
        // Key 6 was never added, so a key emptied by removals must look just like an unknown one.
        Assert.Same(map[6], map[5]);
        Assert.Null(map.GetOne(5));
    }

    [Fact]
    public void Remove_AbsentKeyOrValue_ReturnsFalse()
    {
        var map = new MultiMap<int, string>();
        map.Add(1, "a");

        Assert.False(map.Remove(2, "a"));
        Assert.False(map.Remove(1, "b"));
        Assert.Equal(["a"], map[1]);
    }

    [Fact]
    public void Add_DuplicatesAndSeveralKeys_KeepsDuplicatesAndSortsKeys()
    {
        var map = new MultiMap<int, string>();
        map.Add(3, "c");
        map.Add(1, "a");
        map.Add(1, "a");
        map.Add(2, "b");

        Assert.Equal([1, 2, 3], map.Keys.ToArray());
        Assert.Equal(["a", "a"], map.GetAll(1));
        Assert.Equal("a", map.GetOne(1));
        Assert.True(map.Contains(2, "b"));
        Assert.False(map.Contains(2, "a"));

        // Takes out one of the two equal values, so a single "a" remains.
        Assert.True(map.Remove(1, "a"));
        Assert.Equal(["a"], map[1]);
    }

    [Fact]
    public void GetAll_PresentKey_ReturnsCopyNotLiveList()
    {
        var map = new MultiMap<int, int>();
        map.Add(1, 10);

        int[] all = map.GetAll(1);
        all[0] = 99;

        Assert.Equal([10], map[1]);
    }
}
