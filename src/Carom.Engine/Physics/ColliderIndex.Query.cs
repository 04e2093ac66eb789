using System;
using System.Numerics;

namespace Carom.Engine.Physics;

internal sealed partial class ColliderIndex
{
    /// <summary>
    /// The nearest box hit by <c>origin + t * direction</c>, t from 0 to <paramref name="maxT"/>, on
    /// a layer of <paramref name="layerMask"/>. The line is walked in pieces about two cells long,
    /// nearest first, and the walk stops after the first piece that holds a hit: a box not met
    /// yet lies wholly beyond that piece. Equal distances go to the collider created first.
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 direction, float maxT, float distancePerT, int layerMask, out RaycastHit hit)
    {
        Refresh();
        hit = default;
        float t0 = 0f;
        float t1 = maxT;
        if (!gridBuilt || !ClipToGrid(origin, direction, ref t0, ref t1))
        {
            return false;
        }

        int stamp = NextQueryStamp();
        float pieceT = 2f * cellSize / direction.Length();
        var pad = new Vector3(cellSize * 1e-3f);
        Entry[] all = entries;
        int[]?[] items = cellItems;
        int[] counts = cellCounts;
        float bestT = float.PositiveInfinity;
        Vector3 bestNormal = default;
        int bestSlot = -1;
        float a = t0;
        while (true)
        {
            float b = t1 - a > pieceT ? a + pieceT : t1;
            Vector3 p = origin + (direction * a);
            Vector3 q = origin + (direction * b);
            Vector3 lo = Vector3.Min(p, q) - pad;
            Vector3 hi = Vector3.Max(p, q) + pad;
            int x0 = CellX(lo.X);
            int x1 = CellX(hi.X);
            int y0 = CellY(lo.Y);
            int y1 = CellY(hi.Y);
            int z0 = CellZ(lo.Z);
            int z1 = CellZ(hi.Z);
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = ((z * cellsY) + y) * cellsX;
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = row + x;
                        int n = counts[cell];
                        if (n == 0)
                        {
                            continue;
                        }

                        int[] list = items[cell]!;
                        for (int i = 0; i < n; i++)
                        {
                            int slot = list[i];
                            ref Entry e = ref all[slot];
                            if (e.QueryStamp == stamp || !OrientedBox.Overlaps(lo, hi, e.Box.Min, e.Box.Max))
                            {
                                // Not marked when outside this piece: a later piece may still meet it.
                                continue;
                            }

                            e.QueryStamp = stamp;
                            if ((layerMask & (1 << e.Collider!.Owner!.Layer)) == 0)
                            {
                                continue;
                            }

                            if (e.Box.Intersect(origin, direction, maxT, out float t, out Vector3 normal)
                                && (t < bestT || (t == bestT && e.InstanceId < all[bestSlot].InstanceId)))
                            {
                                bestT = t;
                                bestNormal = normal;
                                bestSlot = slot;
                            }
                        }
                    }
                }
            }

            if ((bestSlot >= 0 && bestT <= b) || b >= t1)
            {
                break;
            }

            a = b;
        }

        if (bestSlot < 0)
        {
            return false;
        }

        hit = new RaycastHit(origin + (direction * bestT), bestNormal, bestT * distancePerT, all[bestSlot].Collider!);
        return true;
    }

    /// <summary>Narrows [t0, t1] to the part of the line inside the grid; false when none is.</summary>
    private bool ClipToGrid(Vector3 origin, Vector3 direction, ref float t0, ref float t1) =>
        ClipAxis(origin.X, direction.X, gridMin.X, gridMax.X, ref t0, ref t1)
        && ClipAxis(origin.Y, direction.Y, gridMin.Y, gridMax.Y, ref t0, ref t1)
        && ClipAxis(origin.Z, direction.Z, gridMin.Z, gridMax.Z, ref t0, ref t1)
        && t0 <= t1;

    private static bool ClipAxis(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f)
        {
            return o >= min && o <= max;
        }

        float a = (min - o) / d;
        float b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = Math.Max(t0, a);
        t1 = Math.Min(t1, b);
        return t0 <= t1;
    }

    private int NextQueryStamp()
    {
        if (++queryStamp == int.MaxValue)
        {
            for (int slot = 0; slot < slotCount; slot++)
            {
                entries[slot].QueryStamp = 0;
            }

            queryStamp = 1;
        }

        return queryStamp;
    }
}
