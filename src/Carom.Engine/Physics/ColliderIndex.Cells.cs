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
    /// the whole cell. Box k of the cell is lane k % 8 of block k / 8, the first block held in the
    /// cell itself (a line test reads the cell and its first boxes in one go, without following a
    /// reference) and the others in <see cref="More"/>; the lanes past <see cref="Count"/> hold no
    /// layer, so no test takes them (a cell all zeros is empty).
    /// </summary>
    private struct Cell
    {
        public int Count;
        public int Layers;
        public Block[]? More;
        public Block First;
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

        /// <summary>Empties the lane: with no layer bit it is never a candidate.</summary>
        public void Clear(int lane) => Set(lane, default, default, 0, 0);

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

    /// <summary>Block <paramref name="block"/> of the cell: its own first block, or one of its others.</summary>
    private static ref Block BlockAt(ref Cell cell, int block) => ref block == 0 ? ref cell.First : ref cell.More![block - 1];

    /// <summary>Lists the box of <paramref name="slot"/> in <paramref name="cell"/>, after its other boxes.</summary>
    private static void Append(ref Cell cell, Vector3 min, Vector3 max, int layerBit, int slot)
    {
        int block = cell.Count / BlockWidth;
        if (block > 0)
        {
            Block[] more = cell.More ??= new Block[1];
            if (block > more.Length)
            {
                // The new blocks are all zeros: empty.
                Array.Resize(ref more, more.Length * 2);
                cell.More = more;
            }
        }

        BlockAt(ref cell, block).Set(cell.Count % BlockWidth, min, max, layerBit, slot);
        cell.Count++;
        cell.Layers |= layerBit;
    }

    /// <summary>Takes the box of <paramref name="slot"/> out of <paramref name="cell"/>: the cell's last box takes its place.</summary>
    private static void Unlist(ref Cell cell, int slot)
    {
        int at = Find(ref cell, slot);
        int last = cell.Count - 1;
        if (at != last)
        {
            BlockAt(ref cell, at / BlockWidth).CopyLane(at % BlockWidth, in BlockAt(ref cell, last / BlockWidth), last % BlockWidth);
        }

        BlockAt(ref cell, last / BlockWidth).Clear(last % BlockWidth);
        cell.Count = last;
        cell.Layers = LayerUnion(ref cell);
    }

    /// <summary>Writes the box of <paramref name="slot"/> again where <paramref name="cell"/> lists it.</summary>
    private static void Relist(ref Cell cell, Vector3 min, Vector3 max, int layerBit, int slot)
    {
        int at = Find(ref cell, slot);
        BlockAt(ref cell, at / BlockWidth).Set(at % BlockWidth, min, max, layerBit, slot);
        cell.Layers = LayerUnion(ref cell);
    }

    /// <summary>Empties the cell, keeping its other blocks for the boxes listed again.</summary>
    private static void Empty(ref Cell cell)
    {
        cell.First = default;
        if (cell.More is { } more)
        {
            Array.Clear(more);
        }

        cell.Count = 0;
        cell.Layers = 0;
    }

    private static int Find(ref Cell cell, int slot)
    {
        for (int i = 0; i < cell.Count; i++)
        {
            if (BlockAt(ref cell, i / BlockWidth).SlotAt(i % BlockWidth) == slot)
            {
                return i;
            }
        }

        throw new InvalidOperationException("A collider is missing from a cell it is listed in.");
    }

    private static int LayerUnion(ref Cell cell)
    {
        int layers = 0;
        for (int i = 0; i < cell.Count; i++)
        {
            layers |= BlockAt(ref cell, i / BlockWidth).LayerAt(i % BlockWidth);
        }

        return layers;
    }
}
