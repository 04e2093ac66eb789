using System.Numerics;
using Carom.Engine.Scene;

namespace Carom.Engine.Physics;

/// <summary>
/// What a line or ray test hit: the first point of contact, the surface normal there, the
/// distance from the start and the collider with its object and transform. The default value
/// (no hit) has a null collider.
/// </summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, BoxCollider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The world point where the line first touches the collider's box.</summary>
    public Vector3 Point { get; }

    /// <summary>
    /// The unit outward normal, in world space, of the face the line enters through. Where the line
    /// enters exactly through an edge or a corner, the normalised sum of the faces meeting there.
    /// </summary>
    public Vector3 Normal { get; }

    /// <summary>World distance from the start of the line to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider hit, or null for the default value.</summary>
    public BoxCollider? Collider { get; }

    /// <summary>The object the hit collider is attached to.</summary>
    public SceneObject? SceneObject => Collider?.Owner;

    /// <summary>The hit object's transform; its <see cref="Transform.Parent"/> leads up the hierarchy.</summary>
    public Transform? Transform => Collider?.Owner?.Transform;
}
