using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Carom.Engine.Physics;

internal sealed partial class ColliderIndex
{
    /// <summary>How many boxes one block of a cell holds: one per lane of a 256-bit vector.</summary>
    private const int BlockWidth = 8;

    /// <summary>
    /// The boxes listed in one cell, eight to a block, each block holding the bounds, layer bits
    /// and slots of its eight boxes lane by lane; and the union of their layer bits, for rejecting
    /// the whole cell. Box k of the cell is lane k % 8 of block k / 8; the lanes past
    /// <see cref="Count"/> hold bounds that nothing overlaps and no layer.
    /// </summary>
    private struct Cell
    {
        public Block[]? Blocks;
        public int Count;
        public int Layers;
    }

    /// <summary>
    /// Eight boxes side by side: a line's bounding box is tested against all eight bounds and
    /// layers in a few vector compares, leaving a bit for each box that can be hit, so the scan
    /// of a cell branches once per block and once per candidate rather than once per box.
    /// </summary>
    private struct Block
    {
        public Vector256<float> MinX;
        public Vector256<float> MinY;
        public Vector256<float> MinZ;
        public Vector256<float> MaxX;
        public Vector256<float> MaxY;
        public Vector256<float> MaxZ;
        public Vector256<int> LayerBits;
        public Vector256<int> Slots;

        /// <summary>A block whose every lane is empty.</summary>
        public static Block Empty => new()
        {
            MinX = Vector256.Create(float.PositiveInfinity),
            MinY = Vector256.Create(float.PositiveInfinity),
            MinZ = Vector256.Create(float.PositiveInfinity),
            MaxX = Vector256.Create(float.NegativeInfinity),
            MaxY = Vector256.Create(float.NegativeInfinity),
            MaxZ = Vector256.Create(float.NegativeInfinity),
            Slots = Vector256.Create(-1),
        };

        /// <summary>
        /// One bit per lane whose box overlaps the bounds from (lx, ly, lz) to (hx, hy, hz), all
        /// closed, and is on a layer of <paramref name="mask"/>.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly uint Candidates(
            Vector256<float> lx, Vector256<float> ly, Vector256<float> lz,
            Vector256<float> hx, Vector256<float> hy, Vector256<float> hz,
            Vector256<int> mask)
        {
            Vector256<float> overlap = Vector256.LessThanOrEqual(lx, MaxX) & Vector256.GreaterThanOrEqual(hx, MinX)
                & Vector256.LessThanOrEqual(lz, MaxZ) & Vector256.GreaterThanOrEqual(hz, MinZ)
                & Vector256.LessThanOrEqual(ly, MaxY) & Vector256.GreaterThanOrEqual(hy, MinY);
            Vector256<int> onLayer = ~Vector256.Equals(LayerBits & mask, Vector256<int>.Zero);
            return (overlap.AsInt32() & onLayer).ExtractMostSignificantBits();
        }

        public readonly int SlotAt(int lane) => Slots.GetElement(lane);

        public readonly int LayerAt(int lane) => LayerBits.GetElement(lane);

        public void Set(int lane, Vector3 min, Vector3 max, int layerBit, int slot)
        {
            Lane(ref MinX, lane) = min.X;
            Lane(ref MinY, lane) = min.Y;
            Lane(ref MinZ, lane) = min.Z;
            Lane(ref MaxX, lane) = max.X;
            Lane(ref MaxY, lane) = max.Y;
            Lane(ref MaxZ, lane) = max.Z;
            Lane(ref LayerBits, lane) = layerBit;
            Lane(ref Slots, lane) = slot;
        }

        public void Clear(int lane) =>
            Set(lane, new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity), 0, -1);

        /// <summary>Copies lane <paramref name="from"/> of <paramref name="source"/> into lane <paramref name="to"/> of this block.</summary>
        public void CopyLane(int to, in Block source, int from)
        {
            Lane(ref MinX, to) = source.MinX.GetElement(from);
            Lane(ref MinY, to) = source.MinY.GetElement(from);
            Lane(ref MinZ, to) = source.MinZ.GetElement(from);
            Lane(ref MaxX, to) = source.MaxX.GetElement(from);
            Lane(ref MaxY, to) = source.MaxY.GetElement(from);
            Lane(ref MaxZ, to) = source.MaxZ.GetElement(from);
            Lane(ref LayerBits, to) = source.LayerBits.GetElement(from);
            Lane(ref Slots, to) = source.Slots.GetElement(from);
        }

        private static ref T Lane<T>(ref Vector256<T> vector, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector256<T>, T>(ref vector), lane);
    }

    /// <summary>Lists the box of <paramref name="slot"/> in <paramref name="cell"/>, after its other boxes.</summary>
    private static void Append(ref Cell cell, Vector3 min, Vector3 max, int layerBit, int slot)
    {
        Block[] blocks = cell.Blocks ??= [Block.Empty];
        int block = cell.Count / BlockWidth;
        if (block == blocks.Length)
        {
            Array.Resize(ref blocks, blocks.Length * 2);
            for (int i = block; i < blocks.Length; i++)
            {
                blocks[i] = Block.Empty;
            }

            cell.Blocks = blocks;
        }

        blocks[block].Set(cell.Count % BlockWidth, min, max, layerBit, slot);
        cell.Count++;
        cell.Layers |= layerBit;
    }

    /// <summary>Takes the box of <paramref name="slot"/> out of <paramref name="cell"/>: the cell's last box takes its place.</summary>
    private static void Unlist(ref Cell cell, int slot)
    {
        Block[] blocks = cell.Blocks!;
        int at = Find(ref cell, slot);
        int last = cell.Count - 1;
        if (at != last)
        {
            blocks[at / BlockWidth].CopyLane(at % BlockWidth, in blocks[last / BlockWidth], last % BlockWidth);
        }

        blocks[last / BlockWidth].Clear(last % BlockWidth);
        cell.Count = last;
        cell.Layers = LayerUnion(ref cell);
    }

    /// <summary>Writes the box of <paramref name="slot"/> again where <paramref name="cell"/> lists it.</summary>
    private static void Relist(ref Cell cell, Vector3 min, Vector3 max, int layerBit, int slot)
    {
        int at = Find(ref cell, slot);
        cell.Blocks![at / BlockWidth].Set(at % BlockWidth, min, max, layerBit, slot);
        cell.Layers = LayerUnion(ref cell);
    }

    /// <summary>Empties the cell, keeping its blocks for the boxes listed again.</summary>
    private static void Empty(ref Cell cell)
    {
        if (cell.Blocks is { } blocks)
        {
            for (int i = 0; i < blocks.Length; i++)
            {
                blocks[i] = Block.Empty;
            }
        }

        cell.Count = 0;
        cell.Layers = 0;
    }

    private static int Find(ref Cell cell, int slot)
    {
        Block[] blocks = cell.Blocks!;
        for (int i = 0; i < cell.Count; i++)
        {
            if (blocks[i / BlockWidth].SlotAt(i % BlockWidth) == slot)
            {
                return i;
            }
        }

        throw new InvalidOperationException("A collider is missing from a cell it is listed in.");
    }

    private static int LayerUnion(ref Cell cell)
    {
        int layers = 0;
        Block[] blocks = cell.Blocks!;
        for (int i = 0; i < cell.Count; i++)
        {
            layers |= blocks[i / BlockWidth].LayerAt(i % BlockWidth);
        }

        return layers;
    }
}
