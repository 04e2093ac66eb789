using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Carom.Engine.Loop;

namespace Carom.Engine.Physics;

/// <summary>
/// Line and ray tests against the box colliders of the running world, returning the nearest hit
/// on the layers of a mask. Only enabled colliders on active, live objects take part. The rules
/// at the boundary: a box is closed, so a line that only touches it (a face, an edge, a corner)
/// hits it; a line that starts inside a box, or on its surface heading out, does not hit that box
/// (a ball that ends up inside a box flies out rather than bouncing in place); of two hits at the
/// same distance the collider created first wins. A query allocates nothing once the index has
/// been built. Main thread only.
/// </summary>
public static class PhysicsQuery
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (2): the mask used when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>True when the segment from <paramref name="start"/> to <paramref name="end"/> hits a collider on the mask.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    /// <summary>
    /// Tests the segment from <paramref name="start"/> to <paramref name="end"/> (both ends included)
    /// and gives the hit nearest to <paramref name="start"/>. A segment of zero length hits nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        // The squared length says the same as the length here (above zero, finite); its root is
        // taken only for a hit.
        Vector3 delta = end - start;
        float lengthSquared = delta.LengthSquared();
        if (!(lengthSquared > 0f) || !float.IsFinite(lengthSquared))
        {
            hit = default;
            return false;
        }

        return World.Current.Colliders.Cast(start.AsVector128(), delta.AsVector128(), 1f, lengthSquared, layerMask, out hit);
    }

    /// <summary>True when the ray hits a collider on the mask within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Tests the ray from <paramref name="origin"/> along <paramref name="direction"/> (any
    /// non-zero length) up to <paramref name="maxDistance"/> world units, which may be infinite, and
    /// gives the nearest hit. A zero direction or a negative distance hits nothing.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance >= 0f))
        {
            hit = default;
            return false;
        }

        return World.Current.Colliders.Cast(origin.AsVector128(), (direction / length).AsVector128(), maxDistance, 1f, layerMask, out hit);
    }
}
