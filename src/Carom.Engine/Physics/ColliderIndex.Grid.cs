using System;
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Carom.Engine.Physics;

internal sealed partial class ColliderIndex
{
    /// <summary>
    /// Cell edge over the median of the boxes' largest extents: a little over one box, so that a
    /// line about as long as a box (a ball's look-ahead against boxes its size) reads one cell.
    /// </summary>
    private const float CellPerExtent = 1.1f;

    /// <summary>The longest bounding box, in cells, of a line that reads one cell; under one to absorb rounding.</summary>
    private const float ShortLine = 0.99f;

    private bool gridBuilt;
    private bool needsBuild;
    private int builtForCount;
    private Vector3 gridMin;
    private Vector3 gridMax;
    private float cellSize = 1f;
    private float inverseCellSize = 1f;
    private int cellsX;
    private int cellsY;
    private int cellsZ;
    private Cell[] cells = [];
    private float[] extentScratch = [];

    // The grid's bounds, padding and sizes as vectors for the one-cell test (fourth lanes zero).
    private Vector128<float> gridOrigin;
    private Vector128<float> gridEnd;
    private Vector128<float> gridPad;
    private Vector128<float> shortSpan;
    private Vector128<int> lastCell;

    /// <summary>Size of one grid cell in world units (for diagnostics and tests).</summary>
    public float CellSize => cellSize;

    /// <summary>The grid's lower corner, where cell (0, 0, 0) begins (for diagnostics and tests).</summary>
    public Vector3 GridOrigin => gridMin;

    /// <summary>
    /// Chooses the grid from scratch: its bounds enclose every box with a margin of one cell, so
    /// small movements stay inside; its cell edge is the median of the boxes' largest extents, so a
    /// typical box covers a few cells and a short line visits a few; the number of cells is capped
    /// at a small multiple of the number of boxes.
    /// </summary>
    private void Build()
    {
        needsBuild = false;
        builtForCount = liveCount;
        if (extentScratch.Length < slotCount)
        {
            extentScratch = new float[Math.Max(slotCount, 64)];
        }

        int valid = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int slot = 0; slot < slotCount; slot++)
        {
            ref Entry e = ref entries[slot];
            e.InCells = false;
            if (e.Collider is null || !e.Box.Valid)
            {
                continue;
            }

            min = Vector3.Min(min, e.Box.Min);
            max = Vector3.Max(max, e.Box.Max);
            Vector3 size = e.Box.Max - e.Box.Min;
            extentScratch[valid++] = OrientedBox.Max3(size.X, size.Y, size.Z);
        }

        if (valid == 0)
        {
            gridBuilt = false;
            return;
        }

        Array.Sort(extentScratch, 0, valid);
        Vector3 span = max - min;
        float largestSpan = OrientedBox.Max3(span.X, span.Y, span.Z);
        float size0 = Math.Max(extentScratch[valid / 2] * CellPerExtent, Math.Max(largestSpan * 1e-4f, 1e-3f));
        long maxCells = Math.Max(4096L, 16L * valid);
        float s = size0;
        while (CellCount(span, s) > maxCells)
        {
            s *= 1.25f;
        }

        cellSize = s;
        inverseCellSize = 1f / s;
        gridMin = min - new Vector3(s);
        gridMax = max + new Vector3(s);
        Vector3 gridSpan = gridMax - gridMin;
        cellsX = Dimension(gridSpan.X, s);
        cellsY = Dimension(gridSpan.Y, s);
        cellsZ = Dimension(gridSpan.Z, s);
        gridOrigin = gridMin.AsVector128();
        gridEnd = gridMax.AsVector128();
        gridPad = Vector128.Create(s * 1e-3f);
        shortSpan = Vector128.Create(s * ShortLine);
        lastCell = Vector128.Create(cellsX - 1, cellsY - 1, cellsZ - 1, 0);
        int cellCount = cellsX * cellsY * cellsZ;
        if (cells.Length != cellCount)
        {
            cells = new Cell[cellCount];
        }
        else
        {
            // The blocks are kept for the boxes listed again below.
            for (int i = 0; i < cells.Length; i++)
            {
                Empty(ref cells[i]);
            }
        }

        gridBuilt = true;
        for (int slot = 0; slot < slotCount; slot++)
        {
            ref Entry e = ref entries[slot];
            if (e.Collider is not null && e.Box.Valid)
            {
                AddToCells(slot);
            }
        }
    }

    private static long CellCount(Vector3 span, float s) =>
        (long)Dimension(span.X + (2 * s), s) * Dimension(span.Y + (2 * s), s) * Dimension(span.Z + (2 * s), s);

    private static int Dimension(float span, float s) => Math.Max(1, (int)Math.Min(int.MaxValue / 4, MathF.Ceiling(span / s)));

    /// <summary>Lists the slot in the cells its box covers now, or asks for a new grid when the box left it.</summary>
    private void UpdateCells(int slot)
    {
        if (!gridBuilt || needsBuild)
        {
            needsBuild = true;
            return;
        }

        ref Entry e = ref entries[slot];
        if (!e.Box.Valid)
        {
            RemoveFromCells(slot);
            return;
        }

        if (!Contains(e.Box.Min, e.Box.Max))
        {
            needsBuild = true;
            return;
        }

        if (e.InCells
            && CellX(e.Box.Min.X - cellSize) == e.CellMinX && CellY(e.Box.Min.Y - cellSize) == e.CellMinY && CellZ(e.Box.Min.Z - cellSize) == e.CellMinZ
            && CellX(e.Box.Max.X) == e.CellMaxX && CellY(e.Box.Max.Y) == e.CellMaxY && CellZ(e.Box.Max.Z) == e.CellMaxZ)
        {
            // Same cells, but the cells hold copies of the bounds.
            RewriteInCells(slot);
            return;
        }

        RemoveFromCells(slot);
        AddToCells(slot);
    }

    /// <summary>
    /// Lists the slot in the cells its box covers, and in those up to a cell below them on each
    /// axis: a line shorter than a cell whose bounding box meets the box then has its lower
    /// corner in one of them (the corner is at most a cell below the box's lower face).
    /// </summary>
    private void AddToCells(int slot)
    {
        ref Entry e = ref entries[slot];
        e.CellMinX = CellX(e.Box.Min.X - cellSize);
        e.CellMinY = CellY(e.Box.Min.Y - cellSize);
        e.CellMinZ = CellZ(e.Box.Min.Z - cellSize);
        e.CellMaxX = CellX(e.Box.Max.X);
        e.CellMaxY = CellY(e.Box.Max.Y);
        e.CellMaxZ = CellZ(e.Box.Max.Z);
        e.InCells = true;
        for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
        {
            for (int y = e.CellMinY; y <= e.CellMaxY; y++)
            {
                for (int x = e.CellMinX; x <= e.CellMaxX; x++)
                {
                    Append(ref cells[CellIndex(x, y, z)], e.Box.Min, e.Box.Max, e.LayerBit, slot);
                }
            }
        }
    }

    private void RemoveFromCells(int slot)
    {
        ref Entry e = ref entries[slot];
        if (!e.InCells)
        {
            return;
        }

        e.InCells = false;
        for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
        {
            for (int y = e.CellMinY; y <= e.CellMaxY; y++)
            {
                for (int x = e.CellMinX; x <= e.CellMaxX; x++)
                {
                    Unlist(ref cells[CellIndex(x, y, z)], slot);
                }
            }
        }
    }

    /// <summary>Writes the slot's bounds and layer again into the cells it is listed in.</summary>
    private void RewriteInCells(int slot)
    {
        ref Entry e = ref entries[slot];
        if (!e.InCells)
        {
            return;
        }

        for (int z = e.CellMinZ; z <= e.CellMaxZ; z++)
        {
            for (int y = e.CellMinY; y <= e.CellMaxY; y++)
            {
                for (int x = e.CellMinX; x <= e.CellMaxX; x++)
                {
                    Relist(ref cells[CellIndex(x, y, z)], e.Box.Min, e.Box.Max, e.LayerBit, slot);
                }
            }
        }
    }

    private bool Contains(Vector3 min, Vector3 max) =>
        min.X >= gridMin.X && min.Y >= gridMin.Y && min.Z >= gridMin.Z && max.X <= gridMax.X && max.Y <= gridMax.Y && max.Z <= gridMax.Z;

    private int CellIndex(int x, int y, int z) => (((z * cellsY) + y) * cellsX) + x;

    // Truncation is monotonic and agrees with the floor wherever the clamp does not take over, so
    // a point inside two boxes lands in a cell that both boxes' ranges cover.
    private int CellX(float v) => Clamp((int)((v - gridMin.X) * inverseCellSize), cellsX);

    private int CellY(float v) => Clamp((int)((v - gridMin.Y) * inverseCellSize), cellsY);

    private int CellZ(float v) => Clamp((int)((v - gridMin.Z) * inverseCellSize), cellsZ);

    private static int Clamp(int i, int count) => i < 0 ? 0 : i >= count ? count - 1 : i;
}
