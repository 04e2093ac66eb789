using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Carom.Engine.Physics;

/// <summary>
/// A collider's box as placed in the world: the map from world space into the box's own frame
/// (its centre at the origin, faces at ±<see cref="HalfSize"/>), the outward world normals of its
/// faces and its world bounding box. Built from any affine placement, rotated, scaled or sheared.
/// </summary>
internal struct OrientedBox
{
    /// <summary>World point to box frame; linear, so a line's parameter is the same in both.</summary>
    public Matrix4x4 WorldToBox;

    public Vector3 HalfSize;

    /// <summary>Unit outward world normals of the +X, +Y and +Z faces; the opposite faces have their negations.</summary>
    public Vector3 NormalX;

    public Vector3 NormalY;

    public Vector3 NormalZ;

    /// <summary>World bounding box, padded a little so that rounding never leaves a touching line outside it.</summary>
    public Vector3 Min;

    public Vector3 Max;

    /// <summary>False when the placement cannot be inverted (a zero scale) or is not finite: such a box is never hit.</summary>
    public bool Valid;

    public static OrientedBox Create(in Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        var box = default(OrientedBox);
        if (!Matrix4x4.Invert(localToWorld, out Matrix4x4 worldToLocal) || !IsFinite(worldToLocal) || !IsFinite(center) || !IsFinite(size))
        {
            return box;
        }

        box.WorldToBox = worldToLocal * Matrix4x4.CreateTranslation(-center);
        box.HalfSize = Vector3.Abs(size) * 0.5f;

        // A plane's normal maps with the inverse transpose: the columns of the inverse's linear part.
        box.NormalX = Vector3.Normalize(new Vector3(worldToLocal.M11, worldToLocal.M21, worldToLocal.M31));
        box.NormalY = Vector3.Normalize(new Vector3(worldToLocal.M12, worldToLocal.M22, worldToLocal.M32));
        box.NormalZ = Vector3.Normalize(new Vector3(worldToLocal.M13, worldToLocal.M23, worldToLocal.M33));

        Vector3 worldCenter = Vector3.Transform(center, localToWorld);
        Vector3 h = box.HalfSize;
        Vector3 extent = (Vector3.Abs(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13)) * h.X)
            + (Vector3.Abs(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23)) * h.Y)
            + (Vector3.Abs(new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33)) * h.Z);
        Vector3 pad = ((Vector3.Abs(worldCenter) + extent) * 1e-5f) + new Vector3(1e-6f);
        box.Min = worldCenter - extent - pad;
        box.Max = worldCenter + extent + pad;
        box.Valid = IsFinite(box.Min) && IsFinite(box.Max) && IsFinite(box.NormalX) && IsFinite(box.NormalY) && IsFinite(box.NormalZ);
        return box;
    }

    /// <summary>
    /// Intersects the line <c>origin + t * direction</c>, t from 0 to <paramref name="maxT"/>, with the
    /// closed box. The result is the first t at which the line is in the box. A line that starts
    /// strictly inside the box, or on its surface without going in, does not hit it: a ball that
    /// ends up inside a box flies out instead of bouncing there for ever. A line that only touches
    /// the box (a face, an edge or a corner) hits it.
    /// </summary>
    public readonly bool Intersect(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        if (Intersect(origin, direction, maxT, out t, out int faces))
        {
            normal = FaceNormal(faces);
            return true;
        }

        normal = default;
        return false;
    }

    /// <summary>As the other overload, giving the entered faces as bits for <see cref="FaceNormal"/> (bit 2k: -axis k; bit 2k+1: +axis k).</summary>
    public readonly bool Intersect(Vector3 origin, Vector3 direction, float maxT, out float t, out int faces)
    {
        Vector3 o = Vector3.Transform(origin, WorldToBox);
        Vector3 d = Vector3.TransformNormal(direction, WorldToBox);
        float enter = float.NegativeInfinity;
        float exit = maxT;
        faces = 0;
        if (!Slab(o.X, d.X, HalfSize.X, 0, ref enter, ref exit, ref faces)
            || !Slab(o.Y, d.Y, HalfSize.Y, 2, ref enter, ref exit, ref faces)
            || !Slab(o.Z, d.Z, HalfSize.Z, 4, ref enter, ref exit, ref faces)
            || !(enter >= 0f) || enter > exit)
        {
            t = 0f;
            return false;
        }

        t = enter;
        return true;
    }

    /// <summary>
    /// As <see cref="Intersect(Vector3, Vector3, float, out float, out int)"/>, the same answer
    /// and the same t (but for the sign of a zero), without the entered faces: the three slabs
    /// are worked out side by side in one vector, each lane with the operations the other
    /// overload makes for its axis. A query tests its candidates with this and asks the other
    /// overload for the faces of the nearest only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IntersectNearest(Vector3 origin, Vector3 direction, float maxT, out float t)
    {
        Vector128<float> o = Vector3.Transform(origin, WorldToBox).AsVector128Unsafe();
        Vector128<float> d = Vector3.TransformNormal(direction, WorldToBox).AsVector128Unsafe();
        Vector128<float> h = HalfSize.AsVector128Unsafe();

        // Lanes 0 to 2 are the axes; lane 3 is left out of every answer below.
        Vector128<float> inverse = Vector128<float>.One / d;
        Vector128<float> low = (-h - o) * inverse;
        Vector128<float> high = (h - o) * inverse;
        Vector128<float> rising = Vector128.GreaterThan(d, Vector128<float>.Zero);
        Vector128<float> near = Vector128.ConditionalSelect(rising, low, high);
        Vector128<float> far = Vector128.ConditionalSelect(rising, high, low);

        // An axis the line runs along (or so nearly that its reciprocal would overflow) decides
        // nothing about where the line enters, only whether it is within the slab at all.
        Vector128<float> parallel = Vector128.LessThan(Vector128.Abs(d), Vector128.Create(1e-30f));
        Vector128<float> outside = parallel & (Vector128.LessThan(o, -h) | Vector128.GreaterThan(o, h));
        near = Vector128.ConditionalSelect(parallel, Vector128.Create(float.NegativeInfinity), near);
        far = Vector128.ConditionalSelect(parallel, Vector128.Create(float.PositiveInfinity), far);
        float enter = MathF.Max(MathF.Max(near.GetElement(0), near.GetElement(1)), MathF.Max(near.GetElement(2), float.NegativeInfinity));
        float exit = MathF.Min(MathF.Min(far.GetElement(0), far.GetElement(1)), MathF.Min(far.GetElement(2), maxT));
        t = enter;
        return (outside.ExtractMostSignificantBits() & 7u) == 0 && enter >= 0f && enter <= exit;
    }

    /// <summary>The outward world normal of the entered faces: the one face's, or the normalised sum at an edge or corner.</summary>
    public readonly Vector3 FaceNormal(int faces)
    {
        Vector3 sum = default;
        int count = 0;
        if ((faces & 1) != 0)
        {
            sum -= NormalX;
            count++;
        }
        else if ((faces & 2) != 0)
        {
            sum += NormalX;
            count++;
        }

        if ((faces & 4) != 0)
        {
            sum -= NormalY;
            count++;
        }
        else if ((faces & 8) != 0)
        {
            sum += NormalY;
            count++;
        }

        if ((faces & 16) != 0)
        {
            sum -= NormalZ;
            count++;
        }
        else if ((faces & 32) != 0)
        {
            sum += NormalZ;
            count++;
        }

        return count == 1 ? sum : Vector3.Normalize(sum);
    }

    private static bool Slab(float o, float d, float h, int bit, ref float enter, ref float exit, ref int faces)
    {
        if (MathF.Abs(d) < 1e-30f)
        {
            // Parallel to the slab (or so nearly that its reciprocal would overflow): inside it,
            // boundary included, for the whole line, or never.
            return o >= -h && o <= h;
        }

        float inverse = 1f / d;
        float near;
        float far;
        int face;
        if (d > 0f)
        {
            near = (-h - o) * inverse;
            far = (h - o) * inverse;
            face = 1 << bit;
        }
        else
        {
            near = (h - o) * inverse;
            far = (-h - o) * inverse;
            face = 2 << bit;
        }

        if (near > enter)
        {
            enter = near;
            faces = face;
        }
        else if (near == enter)
        {
            faces |= face;
        }

        if (far < exit)
        {
            exit = far;
        }

        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11) && float.IsFinite(m.M12) && float.IsFinite(m.M13) && float.IsFinite(m.M14)
        && float.IsFinite(m.M21) && float.IsFinite(m.M22) && float.IsFinite(m.M23) && float.IsFinite(m.M24)
        && float.IsFinite(m.M31) && float.IsFinite(m.M32) && float.IsFinite(m.M33) && float.IsFinite(m.M34)
        && float.IsFinite(m.M41) && float.IsFinite(m.M42) && float.IsFinite(m.M43) && float.IsFinite(m.M44);

    internal static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    internal static float Max3(float a, float b, float c) => Math.Max(a, Math.Max(b, c));
}
