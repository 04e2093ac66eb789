using System;
using System.Collections.Generic;
using System.Numerics;

namespace Carom.Engine.Scene;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and
/// the ordered list of its children. World placement is derived and cached until something above
/// or at this transform changes.
/// </summary>
public partial class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    // The inverse of localToWorld, valid while inverseVersion equals Version: a child placed by
    // a world position asks its parent for it on every move, and the parent rarely moves.
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private int inverseVersion = -1;

    public Transform? Parent => parent;

    /// <summary>The topmost transform above this one (itself when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    public int ChildCount => children.Count;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkWorldDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y), each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }

        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }

        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAnglesDegrees
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring the skew that rotated, non-uniformly scaled parents add.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/> (the identity when that cannot be inverted), kept until the world placement changes.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            UpdateWorld();
            if (inverseVersion != Version)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
                inverseVersion = Version;
            }

            return worldToLocal;
        }
    }

    /// <summary>Counts changes of the world placement; colliders and renderers use it to notice movement.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Changes whenever the world placement of a transform that carries a collider changes (its
    /// own move or a parent's): the physics index compares it before a query, so the moves of
    /// everything without a collider (balls, effects, labels) never make it look at its boxes.
    /// </summary>
    /// <remarks>
    /// Process-wide and only ever growing, so an index built in an ended runtime can never take a
    /// new runtime's stamp for one it has seen; it is bumped on moves, a path too hot for a lookup
    /// of the running engine.
    /// </remarks>
    internal static int ChangeStamp { get; private set; }

    /// <summary>How many registered colliders sit on this transform; kept by the physics index.</summary>
    internal int ColliderCount { get; set; }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(forward), worldUp ?? Vector3.UnitY);
    }

    /// <summary>A rotation whose forward (+Z) axis is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Math.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
        }

        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "Transform child out of bounds.");
        }

        return children[index];
    }

    /// <summary>
    /// Finds a descendant by a path of child names separated by "/" ("a/b/c"), looking at
    /// inactive children too; the first child with a matching name is taken at each step.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (string.Equals(child.Name, part, StringComparison.Ordinal))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Index among the parent's children, or among the scene's root objects.</summary>
    public int SiblingIndex
    {
        get => Siblings().IndexOf(this);
        set
        {
            List<Transform> siblings = Siblings();
            int current = siblings.IndexOf(this);
            int target = Math.Clamp(value, 0, siblings.Count - 1);
            if (current < 0 || current == target)
            {
                return;
            }

            siblings.RemoveAt(current);
            siblings.Insert(target, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene's roots) as its
    /// last child. With <paramref name="worldPositionStays"/> the world placement is kept;
    /// otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
        }

        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = LossyScale;

        SceneObject.Reparent(newParent);

        if (worldPositionStays)
        {
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            Vector3 parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }

        MarkWorldDirty();
    }

    /// <summary>Called after a content file set this transform's values; derived transforms refresh what depends on them.</summary>
    protected internal virtual void AfterContentLoaded()
    {
    }

    internal List<Transform> ChildList => children;

    internal void SetParentField(Transform? value) => parent = value;

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkWorldDirty();
    }

    private List<Transform> Siblings() => parent is not null ? parent.children : SceneObject.Scene.RootList;

    private static float SafeDivide(float a, float b) => Math.Abs(b) < 1e-20f ? a : a / b;

    private void MarkWorldDirty()
    {
        NextVersion();
        if (worldDirty)
        {
            // Already dirty here means every descendant is dirty too: each collider below has
            // moved the stamp since its box was last built.
            return;
        }

        worldDirty = true;
        List<Transform> below = children;
        for (int i = 0; i < below.Count; i++)
        {
            below[i].MarkWorldDirtyFromParent();
        }
    }

    private void MarkWorldDirtyFromParent()
    {
        NextVersion();
        if (worldDirty)
        {
            return;
        }

        worldDirty = true;
        List<Transform> below = children;
        for (int i = 0; i < below.Count; i++)
        {
            below[i].MarkWorldDirtyFromParent();
        }
    }

    private void NextVersion()
    {
        Version++;

        // One stamp for all the colliders' transforms lets the physics index skip its
        // per-collider version scan when none of them has moved since the last query.
        if (ColliderCount != 0)
        {
            ChangeStamp++;
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        Matrix4x4 local = LocalMatrix(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }

        worldDirty = false;
    }

    /// <summary>Scale, then rotation, then translation, built in place rather than as three matrices multiplied.</summary>
    private static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }
}
