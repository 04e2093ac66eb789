using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Scene;

namespace Carom.Engine.Physics;

/// <summary>
/// A box that line and ray tests can hit: <see cref="Center"/> and <see cref="Size"/> in the
/// object's local space, so on a rotated or scaled object (or under scaled parents) it is an
/// oriented box, or a parallelepiped under skewing parents, in the world. It is tested on its
/// object's layer, and only while it is enabled and its object is active: it joins the world's
/// index on enable and leaves it on disable and on destroy. Moving the object, or any parent,
/// moves the box for the next test.
/// </summary>
public sealed class BoxCollider : Behaviour
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    private ColliderIndex? index;

    /// <summary>The box's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            index?.ShapeChanged(this);
        }
    }

    /// <summary>The box's full edge lengths in the object's local space (the sign is ignored).</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            index?.ShapeChanged(this);
        }
    }

    /// <summary>This collider's place in its index, or -1 when it is not registered.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>
    /// Tests this one box as it is placed now, whatever its layer or enabled state, with the same
    /// rules as <see cref="PhysicsQuery.Raycast(Vector3, Vector3, out RaycastHit, float, int)"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        float length = direction.Length();
        if (IsDestroyed || Owner is null || !(length > 0f) || !(maxDistance >= 0f) || !float.IsFinite(length))
        {
            return false;
        }

        Vector3 unit = direction / length;
        OrientedBox box = OrientedBox.Create(Transform.LocalToWorldMatrix, center, size);
        if (!box.Valid || !box.Intersect(origin, unit, maxDistance, out float t, out Vector3 normal))
        {
            return false;
        }

        hit = new RaycastHit(origin + (unit * t), normal, t, this, Owner.Layer);
        return true;
    }

    internal override void OnObjectLayerChanged() => index?.LayerChanged(this);

    protected internal override void OnEnable()
    {
        index = World.Current.Colliders;
        index.Add(this);
    }

    protected internal override void OnDisable()
    {
        // The index it joined, not the current world's: a new runtime may have replaced that one.
        index?.Remove(this);
        index = null;
    }
}
