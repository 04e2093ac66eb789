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
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, BoxCollider collider, int layer)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        Layer = layer;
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

    /// <summary>
    /// The layer the hit object was on when the test was made, as the test's mask saw it: a
    /// caller that tested several layers at once knows which one it hit without reading the
    /// object. 0 for the default value.
    /// </summary>
    public int Layer { get; }

    /// <summary>The collider hit, or null for the default value.</summary>
    public BoxCollider? Collider { get; }

    /// <summary>The object the hit collider is attached to.</summary>
    public SceneObject? SceneObject => Collider?.Owner;

    /// <summary>The hit object's transform; its <see cref="Transform.Parent"/> leads up the hierarchy.</summary>
    public Transform? Transform => Collider?.Owner?.Transform;
}
