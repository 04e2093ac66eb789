using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Physics;

/// <summary>
/// The colliders of one world and the uniform grid over their world bounding boxes that line
/// tests walk. Each cell keeps, side by side, the bounds and the layer of every box listed in it
/// and the union of those layers, so a test rejects a cell or a box without leaving the cell's
/// own memory. Colliders register while enabled on active objects; a change of an object's layer
/// re-lists its colliders at once. Movement is noticed lazily: before a query, when any transform
/// carrying a collider has changed since the last one, every registered collider compares its transform's version
/// with the one its box was built from and is re-placed in the grid if it moved. Main thread only.
/// </summary>
internal sealed partial class ColliderIndex
{
    private readonly Stack<int> freeSlots = new();
    private Entry[] entries = new Entry[64];

    // The query that last tested each slot exactly, so that a box listed in several cells is tested once.
    private int[] testedBy = new int[64];
    private int slotCount;
    private int liveCount;
    private int seenChangeStamp;
    private bool changeStampSeen;
    private int queryStamp;

    /// <summary>Number of colliders registered now.</summary>
    public int Count => liveCount;

    public void Add(BoxCollider collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        int slot;
        if (freeSlots.Count > 0)
        {
            slot = freeSlots.Pop();
        }
        else
        {
            if (slotCount == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
                Array.Resize(ref testedBy, entries.Length);
            }

            slot = slotCount++;
        }

        Transform transform = collider.Transform;
        transform.ColliderCount++;
        entries[slot] = new Entry
        {
            Collider = collider,
            Transform = transform,
            InstanceId = collider.InstanceId,
            LayerBit = 1 << collider.Owner!.Layer,
        };
        collider.Slot = slot;
        liveCount++;
        Place(slot);
        if (liveCount > (2 * builtForCount) + 16)
        {
            // The grid's cell size was chosen for far fewer colliders: choose again.
            needsBuild = true;
        }
    }

    public void Remove(BoxCollider collider)
    {
        int slot = collider.Slot;
        if (slot < 0 || slot >= slotCount || !ReferenceEquals(entries[slot].Collider, collider))
        {
            return;
        }

        RemoveFromCells(slot);
        entries[slot].Transform.ColliderCount--;
        entries[slot] = default;
        testedBy[slot] = 0;
        collider.Slot = -1;
        freeSlots.Push(slot);
        liveCount--;
    }

    /// <summary>Re-reads the collider's box after its centre or size changed.</summary>
    public void ShapeChanged(BoxCollider collider)
    {
        int slot = collider.Slot;
        if (slot >= 0 && slot < slotCount && ReferenceEquals(entries[slot].Collider, collider))
        {
            Place(slot);
        }
    }

    /// <summary>Re-lists the collider under its object's new layer.</summary>
    public void LayerChanged(BoxCollider collider)
    {
        int slot = collider.Slot;
        if (slot < 0 || slot >= slotCount || !ReferenceEquals(entries[slot].Collider, collider))
        {
            return;
        }

        ref Entry e = ref entries[slot];
        int bit = 1 << collider.Owner!.Layer;
        if (bit != e.LayerBit)
        {
            e.LayerBit = bit;
            RewriteInCells(slot);
        }
    }

    /// <summary>Brings every box up to date with its transform and the grid up to date with the boxes.</summary>
    private void Refresh()
    {
        if (changeStampSeen && Transform.ChangeStamp == seenChangeStamp && !needsBuild)
        {
            return;
        }

        RefreshNow();
    }

    private void RefreshNow()
    {
        int stamp = Transform.ChangeStamp;
        if (!changeStampSeen || stamp != seenChangeStamp)
        {
            changeStampSeen = true;
            seenChangeStamp = stamp;
            Entry[] all = entries;
            for (int slot = 0; slot < slotCount; slot++)
            {
                ref Entry e = ref all[slot];
                if (e.Collider is not null && e.Transform.Version != e.TransformVersion)
                {
                    Place(slot);
                }
            }
        }

        if (needsBuild)
        {
            Build();
        }
    }

    /// <summary>Rebuilds the slot's box from its collider and transform and moves it to its new cells.</summary>
    private void Place(int slot)
    {
        ref Entry e = ref entries[slot];
        BoxCollider collider = e.Collider!;
        e.TransformVersion = e.Transform.Version;
        Matrix4x4 localToWorld = e.Transform.LocalToWorldMatrix;
        e.Box = OrientedBox.Create(localToWorld, collider.Center, collider.Size);
        UpdateCells(slot);
    }

    private struct Entry
    {
        public BoxCollider? Collider;
        public Transform Transform;
        public int InstanceId;
        public int TransformVersion;

        /// <summary>1 shifted by the object's layer, as the cells list it.</summary>
        public int LayerBit;

        /// <summary>True while the slot is listed in the cells from (CellMin) to (CellMax).</summary>
        public bool InCells;
        public int CellMinX;
        public int CellMinY;
        public int CellMinZ;
        public int CellMaxX;
        public int CellMaxY;
        public int CellMaxZ;
        public OrientedBox Box;
    }
}
