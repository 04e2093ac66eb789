using System;

namespace Carom.Engine.Rendering;

/// <summary>
/// A stable sort of 64-bit keys carrying an int each, by their digits of 11 bits from the lowest
/// (a least-significant-digit radix sort): a few linear passes instead of a comparison sort's
/// n log n, which for the thousands of items of a frame's draw list is several times faster. A
/// digit every key shares is skipped, so keys that differ only in their low half cost about half.
/// The caller keeps the scratch buffers, so a sort allocates nothing.
/// </summary>
internal static class RadixSort
{
    private const int DigitBits = 11;
    private const int Buckets = 1 << DigitBits;
    private const int Digits = (64 + DigitBits - 1) / DigitBits;

    /// <summary>The counting buffer <see cref="Sort"/> needs.</summary>
    public const int CountsLength = Digits * Buckets;

    /// <summary>
    /// Sorts <paramref name="keys"/> ascending (as signed numbers), moving each value with its key;
    /// equal keys keep their order. The scratch spans are at least as long as the keys;
    /// <paramref name="counts"/> holds <see cref="CountsLength"/> entries.
    /// </summary>
    public static void Sort(Span<long> keys, Span<int> values, Span<long> keyScratch, Span<int> valueScratch, Span<int> counts)
    {
        int n = keys.Length;
        if (values.Length != n || keyScratch.Length < n || valueScratch.Length < n || counts.Length < CountsLength)
        {
            throw new ArgumentException("The values and scratch buffers must hold every key.");
        }

        if (n < 2)
        {
            return;
        }

        // Every digit's counts in one pass; the sign bit is flipped so that signed keys order as unsigned.
        counts[..CountsLength].Clear();
        for (int i = 0; i < n; i++)
        {
            ulong k = Unsigned(keys[i]);
            for (int d = 0; d < Digits; d++)
            {
                counts[(d * Buckets) + (int)((k >> (d * DigitBits)) & (Buckets - 1))]++;
            }
        }

        Span<long> fromKeys = keys, toKeys = keyScratch[..n];
        Span<int> fromValues = values, toValues = valueScratch[..n];
        bool inScratch = false;
        for (int d = 0; d < Digits; d++)
        {
            Span<int> digit = counts.Slice(d * Buckets, Buckets);
            int shift = d * DigitBits;
            if (digit[(int)((Unsigned(fromKeys[0]) >> shift) & (Buckets - 1))] == n)
            {
                // Every key has this digit: the order stays as it is.
                continue;
            }

            // Counts to starting places.
            int at = 0;
            for (int b = 0; b < Buckets; b++)
            {
                int c = digit[b];
                digit[b] = at;
                at += c;
            }

            for (int i = 0; i < n; i++)
            {
                long key = fromKeys[i];
                int place = digit[(int)((Unsigned(key) >> shift) & (Buckets - 1))]++;
                toKeys[place] = key;
                toValues[place] = fromValues[i];
            }

            Span<long> swapKeys = fromKeys;
            fromKeys = toKeys;
            toKeys = swapKeys;
            Span<int> swapValues = fromValues;
            fromValues = toValues;
            toValues = swapValues;
            inScratch = !inScratch;
        }

        if (inScratch)
        {
            fromKeys.CopyTo(keys);
            fromValues.CopyTo(values);
        }
    }

    private static ulong Unsigned(long key) => (ulong)key ^ 0x8000000000000000UL;
}
