/*
 * Checks RadixSort against LINQ's OrderBy, whose sort is stable, so the order of equal keys can be
 * compared as strictly as the order of the keys. KeySets supplies named arrays that stress ties,
 * signs and single digits, and the theory sorts each together with an array of indices. A second
 * test checks that arrays too short for the job are refused.
 */
using System;
using System.Linq;
using Carom.Engine.Rendering;

namespace Carom.Engine.Tests.Rendering;

public sealed class RadixSortTests
{
    public static TheoryData<string, long[]> KeySets()
    {
        // The seed is fixed, and the sets draw from this one generator in turn, so adding a random
        // set changes the keys of those after it.
        var random = new Random(7);
        long[] Random(int n, long min, long max) => Enumerable.Range(0, n).Select(_ => random.NextInt64(min, max)).ToArray();
        return new TheoryData<string, long[]>
        {
            { "none", [] },
            { "one", [42] },
            { "two reversed", [5, 3] },
            { "all equal", Enumerable.Repeat(9L, 50).ToArray() },
            { "sorted", Enumerable.Range(0, 3000).Select(i => (long)i).ToArray() },
            { "reversed", Enumerable.Range(0, 3000).Select(i => (long)(3000 - i)).ToArray() },
            { "ties in a few values", Random(5000, 0, 4) },
            { "differing only above the low half", Random(2000, 0, 3).Select(k => k << 32).ToArray() },
            { "differing only in the top digit", Random(500, 0, 8).Select(k => k << 60).ToArray() },
            { "negative and positive", Random(4000, long.MinValue, long.MaxValue) },
            { "extremes", [long.MaxValue, 0, long.MinValue, -1, 1, long.MinValue, long.MaxValue] },
            {
                "draw-list keys", Enumerable.Range(0, 9000)
                    .Select(i => WorldDrawList.SortKey(i % 3, (float)((random.NextDouble() * 80) - 5)))
                    .ToArray()
            },
        };
    }

    [Theory]
    [MemberData(nameof(KeySets))]
    public void Sort_OrdersKeysAscending_KeepingEqualKeysInTheirOrder(string what, long[] keys)
    {
        // Each value starts as its key's index, so afterwards it tells where the key came from:
        // keys 5, 3 give values 1, 0.
        int[] values = Enumerable.Range(0, keys.Length).ToArray();
        int[] expected = values.OrderBy(i => keys[i]).ToArray();
        long[] sorted = (long[])keys.Clone();

        RadixSort.Sort(sorted, values, new long[keys.Length + 3], new int[keys.Length + 3], new int[RadixSort.CountsLength]);

        Assert.True(expected.SequenceEqual(values), what);
        Assert.Equal(expected.Select(i => keys[i]), sorted);
    }

    [Fact]
    public void Sort_ScratchShorterThanTheKeys_Throws()
    {
        // Each call shortens one array: the key scratch, then the values, then the counts.
        Assert.Throws<ArgumentException>(() => RadixSort.Sort(new long[4], new int[4], new long[3], new int[4], new int[RadixSort.CountsLength]));
        Assert.Throws<ArgumentException>(() => RadixSort.Sort(new long[4], new int[3], new long[4], new int[4], new int[RadixSort.CountsLength]));
        Assert.Throws<ArgumentException>(() => RadixSort.Sort(new long[4], new int[4], new long[4], new int[4], new int[10]));
    }
}
