using System;
using System.Runtime.CompilerServices;

namespace Carom.Engine.Physics;

internal sealed partial class ColliderIndex
{
    /// <summary>The key of no hit: above every hit's.</summary>
    private const long NoHit = long.MaxValue;

    /// <summary>
    /// Keeps the box of <paramref name="slot"/> as the nearest so far when it is hit (at
    /// <paramref name="t"/>) nearer than the nearest so far, without a branch: which box comes
    /// nearest follows the line, and no branch could guess it. A hit's t (never below zero) and
    /// its collider's creation order make one 64-bit key, so that the smaller key is the nearer
    /// hit and, at equal distances, the collider created first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Offer(bool hits, float t, int instanceId, int slot, int entry, ref long bestKey, ref int bestSlot, ref int bestEntry)
    {
        // Adding zero turns a -0 into +0, whose bits order as the numbers do; the order of
        // instance ids, signed, is kept by flipping their sign bit.
        long key = ((long)BitConverter.SingleToInt32Bits(t + 0f) << 32) | (uint)(instanceId ^ int.MinValue);
        long take = -(long)Unsafe.BitCast<bool, byte>(hits & (key < bestKey));
        bestKey ^= (bestKey ^ key) & take;
        bestSlot ^= (bestSlot ^ slot) & (int)take;
        bestEntry ^= (bestEntry ^ entry) & (int)take;
    }

    /// <summary>The t of a hit's key.</summary>
    private static float KeyT(long key) => BitConverter.Int32BitsToSingle((int)(key >> 32));
}
