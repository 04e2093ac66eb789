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
        if (!gridBuilt)
        {
            return false;
        }

        float t0 = 0f;
        float t1 = maxT;
        if ((!float.IsFinite(maxT) || !InGrid(origin) || !InGrid(origin + (direction * maxT))) && !ClipToGrid(origin, direction, ref t0, ref t1))
        {
            return false;
        }

        int stamp = NextQueryStamp();

        // The direction's length is the distance per unit of t.
        float pieceLength = 2f * cellSize;
        float pieceT = (t1 - t0) * distancePerT <= pieceLength ? float.PositiveInfinity : pieceLength / distancePerT;
        var pad = new Vector3(cellSize * 1e-3f);
        Entry[] all = entries;
        SlotBounds[] boxes = bounds;
        int[]?[] items = cellItems;
        int[] counts = cellCounts;
        float bestT = float.PositiveInfinity;
        int bestFaces = 0;
        int bestSlot = -1;
        float a = t0;
        while (true)
        {
            float b = t1 - a > pieceT ? a + pieceT : t1;
            Vector3 p = origin + (direction * a);
            Vector3 q = origin + (direction * b);
            Vector3 lo = Lesser(p, q) - pad;
            Vector3 hi = Greater(p, q) + pad;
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
                            ref SlotBounds box = ref boxes[slot];
                            if (box.QueryStamp == stamp || !OrientedBox.Overlaps(lo, hi, box.Min, box.Max))
                            {
                                // Not marked when outside this piece: a later piece may still meet it.
                                continue;
                            }

                            // Whatever follows decides for the whole line, so the box is never looked at again.
                            box.QueryStamp = stamp;
                            ref Entry e = ref all[slot];
                            if ((layerMask & (1 << e.Owner!.Layer)) == 0)
                            {
                                continue;
                            }

                            if (e.Box.Intersect(origin, direction, maxT, out float t, out int faces)
                                && (t < bestT || (t == bestT && e.InstanceId < all[bestSlot].InstanceId)))
                            {
                                bestT = t;
                                bestFaces = faces;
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

        ref Entry best = ref all[bestSlot];
        hit = new RaycastHit(origin + (direction * bestT), best.Box.FaceNormal(bestFaces), bestT * distancePerT, best.Collider!);
        return true;
    }

    // Plain comparisons: the points are finite, so the NaN rules of Vector3.Min and Max only cost time.
    private static Vector3 Lesser(Vector3 a, Vector3 b) => new(a.X < b.X ? a.X : b.X, a.Y < b.Y ? a.Y : b.Y, a.Z < b.Z ? a.Z : b.Z);

    private static Vector3 Greater(Vector3 a, Vector3 b) => new(a.X > b.X ? a.X : b.X, a.Y > b.Y ? a.Y : b.Y, a.Z > b.Z ? a.Z : b.Z);

    private bool InGrid(Vector3 p) =>
        p.X >= gridMin.X && p.Y >= gridMin.Y && p.Z >= gridMin.Z && p.X <= gridMax.X && p.Y <= gridMax.Y && p.Z <= gridMax.Z;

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
                bounds[slot].QueryStamp = 0;
            }

            queryStamp = 1;
        }

        return queryStamp;
    }
}
