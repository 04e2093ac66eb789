using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Carom.Engine.Physics;

internal sealed partial class ColliderIndex
{
    /// <summary>
    /// The nearest box hit by <c>from + t * along</c>, t from 0 to <paramref name="maxT"/>, on a
    /// layer of <paramref name="layerMask"/>; <paramref name="lengthSquared"/> is the squared length
    /// of <paramref name="along"/> (its root, taken only when needed, is the distance per unit of
    /// t). The vectors' fourth lanes are zero. A line inside the grid whose bounding box is
    /// shorter than a cell in every axis reads the one cell its lower corner is in: each box is
    /// listed in the cells it covers and in those up to a cell below them on each axis, so any box
    /// such a line's bounding box meets is listed where its lower corner lies. Any other line is walked in pieces about
    /// two cells long, nearest first, and the walk stops after the first piece that holds a hit: a
    /// box not met yet lies wholly beyond that piece. Equal distances go to the collider created
    /// first.
    /// </summary>
    /// <remarks>The vectors come as 128-bit values: a <see cref="Vector3"/> argument is split
    /// across registers and read back whole, which stalls the store and costs more than the test.</remarks>
    public bool Cast(Vector128<float> from, Vector128<float> along, float maxT, float lengthSquared, int layerMask, out RaycastHit hit)
    {
        Refresh();
        hit = default;
        if (!gridBuilt)
        {
            return false;
        }

        if (float.IsFinite(maxT))
        {
            Vector128<float> to = from + (along * maxT);
            if (Inside(from) & Inside(to))
            {
                Vector128<float> lo = Vector128.MinNative(from, to) - gridPad;
                Vector128<float> hi = Vector128.MaxNative(from, to) + gridPad;
                if ((Vector128.LessThanOrEqual(hi - lo, shortSpan).ExtractMostSignificantBits() & 7u) == 7u)
                {
                    return CastInCell(lo, hi, from, along, maxT, lengthSquared, layerMask, out hit);
                }
            }
        }

        return Walk(from.AsVector3(), along.AsVector3(), maxT, lengthSquared, layerMask, out hit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool CastInCell(Vector128<float> lo, Vector128<float> hi, Vector128<float> from, Vector128<float> along, float maxT, float lengthSquared, int layerMask, out RaycastHit hit)
    {
        Vector3 origin = from.AsVector3();
        Vector3 direction = along.AsVector3();
        // The same truncation and clamp as CellX, CellY and CellZ, lane by lane.
        Vector128<int> at = Vector128.ConvertToInt32Native((lo - gridOrigin) * inverseCellSize);
        at = Vector128.Min(Vector128.Max(at, Vector128<int>.Zero), lastCell);
        ref Cell cell = ref cells[(((at.GetElement(2) * cellsY) + at.GetElement(1)) * cellsX) + at.GetElement(0)];
        float bestT = float.PositiveInfinity;
        int bestSlot = -1;
        if ((cell.Layers & layerMask) != 0)
        {
            Entry[] all = entries;
            Block[] blocks = cell.Blocks!;
            Vector256<float> lx = Vector256.Create(lo.GetElement(0));
            Vector256<float> ly = Vector256.Create(lo.GetElement(1));
            Vector256<float> lz = Vector256.Create(lo.GetElement(2));
            Vector256<float> hx = Vector256.Create(hi.GetElement(0));
            Vector256<float> hy = Vector256.Create(hi.GetElement(1));
            Vector256<float> hz = Vector256.Create(hi.GetElement(2));
            Vector256<int> mask = Vector256.Create(layerMask);
            int blockCount = (cell.Count + BlockWidth - 1) / BlockWidth;
            for (int b = 0; b < blockCount; b++)
            {
                ref Block block = ref blocks[b];

                // A bit for each box whose bounds the line's bounds overlap, on a layer of the mask.
                uint candidates = block.Candidates(lx, ly, lz, hx, hy, hz, mask);
                while (candidates != 0)
                {
                    int lane = BitOperations.TrailingZeroCount(candidates);
                    candidates &= candidates - 1;

                    // A cell lists a box once: no box is met twice here.
                    int slot = block.SlotAt(lane);
                    ref Entry e = ref all[slot];
                    if (e.Box.IntersectNearest(origin, direction, maxT, out float t)
                        && (t < bestT || (t == bestT && e.InstanceId < all[bestSlot].InstanceId)))
                    {
                        bestT = t;
                        bestSlot = slot;
                    }
                }
            }
        }

        return Report(origin, direction, maxT, lengthSquared, bestT, bestSlot, out hit);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool Walk(Vector3 origin, Vector3 direction, float maxT, float lengthSquared, int layerMask, out RaycastHit hit)
    {
        float distancePerT = MathF.Sqrt(lengthSquared);
        hit = default;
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
        Vector128<float> pad = gridPad;
        Entry[] all = entries;
        int[] tested = testedBy;
        Cell[] grid = cells;
        float bestT = float.PositiveInfinity;
        int bestSlot = -1;
        Vector256<int> mask = Vector256.Create(layerMask);
        float a = t0;
        while (true)
        {
            float b = t1 - a > pieceT ? a + pieceT : t1;
            Vector128<float> p = (origin + (direction * a)).AsVector128();
            Vector128<float> q = (origin + (direction * b)).AsVector128();
            Vector128<float> low = Vector128.MinNative(p, q) - pad;
            Vector128<float> high = Vector128.MaxNative(p, q) + pad;
            int x0 = CellX(low.GetElement(0));
            int x1 = CellX(high.GetElement(0));
            int y0 = CellY(low.GetElement(1));
            int y1 = CellY(high.GetElement(1));
            int z0 = CellZ(low.GetElement(2));
            int z1 = CellZ(high.GetElement(2));
            Vector256<float> lx = Vector256.Create(low.GetElement(0));
            Vector256<float> ly = Vector256.Create(low.GetElement(1));
            Vector256<float> lz = Vector256.Create(low.GetElement(2));
            Vector256<float> hx = Vector256.Create(high.GetElement(0));
            Vector256<float> hy = Vector256.Create(high.GetElement(1));
            Vector256<float> hz = Vector256.Create(high.GetElement(2));
            for (int z = z0; z <= z1; z++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    int row = ((z * cellsY) + y) * cellsX;
                    for (int x = x0; x <= x1; x++)
                    {
                        ref Cell cell = ref grid[row + x];
                        if ((cell.Layers & layerMask) == 0)
                        {
                            continue;
                        }

                        Block[] blocks = cell.Blocks!;
                        int blockCount = (cell.Count + BlockWidth - 1) / BlockWidth;
                        for (int k = 0; k < blockCount; k++)
                        {
                            ref Block block = ref blocks[k];

                            // Only boxes within this piece's bounds are candidates (and marked
                            // below): one outside it may still meet a later piece.
                            uint candidates = block.Candidates(lx, ly, lz, hx, hy, hz, mask);
                            while (candidates != 0)
                            {
                                int lane = BitOperations.TrailingZeroCount(candidates);
                                candidates &= candidates - 1;
                                int slot = block.SlotAt(lane);
                                if (tested[slot] == stamp)
                                {
                                    continue;
                                }

                                // Whatever follows decides for the whole line, so the box is never looked at again.
                                tested[slot] = stamp;
                                ref Entry e = ref all[slot];
                                if (e.Box.IntersectNearest(origin, direction, maxT, out float t)
                                    && (t < bestT || (t == bestT && e.InstanceId < all[bestSlot].InstanceId)))
                                {
                                    bestT = t;
                                    bestSlot = slot;
                                }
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

        return Report(origin, direction, maxT, lengthSquared, bestT, bestSlot, out hit);
    }

    private bool Report(Vector3 origin, Vector3 direction, float maxT, float lengthSquared, float bestT, int bestSlot, out RaycastHit hit)
    {
        if (bestSlot < 0)
        {
            hit = default;
            return false;
        }

        // The nearest box is tested once more, face by face, for the faces the line enters by.
        ref Entry best = ref entries[bestSlot];
        best.Box.Intersect(origin, direction, maxT, out _, out int faces);
        hit = new RaycastHit(origin + (direction * bestT), best.Box.FaceNormal(faces), bestT * MathF.Sqrt(lengthSquared), best.Collider!, BitOperations.TrailingZeroCount(best.LayerBit));
        return true;
    }

    private bool Inside(Vector128<float> p) =>
        ((Vector128.GreaterThanOrEqual(p, gridOrigin) & Vector128.LessThanOrEqual(p, gridEnd)).ExtractMostSignificantBits() & 7u) == 7u;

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
            Array.Clear(testedBy);

            queryStamp = 1;
        }

        return queryStamp;
    }
}
