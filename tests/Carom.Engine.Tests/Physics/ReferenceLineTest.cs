using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>
/// A brute-force line test written apart from the engine's: every collider is tested, the segment
/// is carried into the box's frame with the transform's own inverse matrix, and the normal is
/// taken from the cross product of the hit face's world edges. Same rules: closed boxes, starts
/// inside skipped, ties to the collider created first.
/// </summary>
internal static class ReferenceLineTest
{
    public static bool Linecast(IReadOnlyList<BoxCollider> colliders, Vector3 start, Vector3 end, int mask, out BoxCollider? hitCollider, out float distance, out Vector3 normal)
    {
        hitCollider = null;
        distance = float.PositiveInfinity;
        normal = default;
        float length = Vector3.Distance(start, end);
        if (!(length > 0f))
        {
            return false;
        }

        foreach (BoxCollider c in colliders)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled || (mask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (!Intersect(c, start, end, out float t, out int axis, out int sign))
            {
                continue;
            }

            float d = t * length;
            if (d < distance || (d == distance && c.InstanceId < hitCollider!.InstanceId))
            {
                distance = d;
                hitCollider = c;
                normal = WorldFaceNormal(c, axis, sign);
            }
        }

        return hitCollider is not null;
    }

    private static bool Intersect(BoxCollider c, Vector3 start, Vector3 end, out float t, out int axis, out int sign)
    {
        Matrix4x4 toLocal = c.Transform.WorldToLocalMatrix;
        Vector3 a = Vector3.Transform(start, toLocal) - c.Center;
        Vector3 b = Vector3.Transform(end, toLocal) - c.Center;
        Vector3 h = Vector3.Abs(c.Size) / 2f;
        float lo = float.NegativeInfinity;
        float hi = 1f;
        axis = -1;
        sign = 0;
        t = 0f;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i];
            float d = b[i] - a[i];
            if (d == 0f)
            {
                if (o < -h[i] || o > h[i])
                {
                    return false;
                }

                continue;
            }

            float t1 = (-h[i] - o) / d;
            float t2 = (h[i] - o) / d;
            float near = Math.Min(t1, t2);
            float far = Math.Max(t1, t2);
            if (near > lo)
            {
                lo = near;
                axis = i;
                sign = d > 0f ? -1 : 1;
            }

            hi = Math.Min(hi, far);
        }

        if (lo < 0f || lo > hi)
        {
            return false;
        }

        t = lo;
        return true;
    }

    private static Vector3 WorldFaceNormal(BoxCollider c, int axis, int sign)
    {
        // Two edges of the face in world space; their cross product is normal to the face.
        int u = (axis + 1) % 3;
        int v = (axis + 2) % 3;
        Vector3 h = Vector3.Abs(c.Size) / 2f;
        Vector3 faceCentre = c.Center;
        faceCentre[axis] += sign * h[axis];
        Vector3 du = default;
        du[u] = 1f;
        Vector3 dv = default;
        dv[v] = 1f;
        Vector3 p0 = c.Transform.TransformPoint(faceCentre);
        Vector3 pu = c.Transform.TransformPoint(faceCentre + du);
        Vector3 pv = c.Transform.TransformPoint(faceCentre + dv);
        Vector3 n = Vector3.Normalize(Vector3.Cross(pu - p0, pv - p0));
        Vector3 outward = p0 - c.Transform.TransformPoint(c.Center);
        return Vector3.Dot(n, outward) < 0f ? -n : n;
    }
}
