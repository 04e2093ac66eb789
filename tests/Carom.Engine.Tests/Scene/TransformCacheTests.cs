/*
 * Compares the positions and matrices that Transform reports with ones computed afresh from local
 * values. Each case builds the same Rig, a grandparent, parent and child chain plus a separate
 * other parent, and fills the caches. It then applies one named entry of Changes and places the
 * child by world position. FreshWorld supplies the expected values, reading nothing but local
 * values and parent links, so an outdated cache cannot hide in both sides of a comparison.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Scene;

/// <summary>
/// A parented transform keeps its parent's inverse between moves. After every kind of change
/// above it, placing it by a world position must give what a fresh computation from the local
/// values gives: a stale inverse shows as a wrong local position.
/// </summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// The name is the test argument and the action is looked up by it, so an entry added here
    /// becomes a test case through ChangeNames. Every action must leave the child with a parent,
    /// since the test reads its world matrix. "nothing" is the control case with warm caches and no
    /// change.
    /// </summary>
    private static readonly Dictionary<string, Action<Rig>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["parent moves"] = r => r.Parent.LocalPosition += new Vector3(3, -1, 2),
        ["grandparent moves"] = r => r.Grand.Position = new Vector3(-4, 2, 7),
        ["parent turns"] = r => r.Parent.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f),
        ["grandparent turns"] = r => r.Grand.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 2.1f),
        ["parent scales unevenly"] = r => r.Parent.LocalScale = new Vector3(0.5f, 3f, 1.5f),
        ["grandparent scales"] = r => r.Grand.LocalScale = new Vector3(2f, 2f, 0.25f),
        ["reparented to the other parent"] = r => r.Child.SetParent(r.Other, worldPositionStays: true),
        ["reparented keeping local values"] = r => r.Child.SetParent(r.Other, worldPositionStays: false),
        ["parent reparented under the other"] = r => r.Parent.SetParent(r.Other, worldPositionStays: false),
        ["moved to the roots and back"] = r =>
        {
            // The grandparent moves while the child is detached. The child comes back to the same
            // parent, so a cache that only noticed a different parent would wrongly look valid.
            r.Child.SetParent(null);
            r.Grand.LocalPosition = new Vector3(9, 9, 9);
            r.Child.SetParent(r.Parent, worldPositionStays: false);
        },
        ["parent's world position set"] = r => r.Parent.Position = new Vector3(1, 2, 3),
        ["parent turned by Euler angles"] = r => r.Parent.LocalEulerAngles = new Vector3(10, 250, 35),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Position_SetAfterChangeAbove_MatchesFreshInverse(string change)
    {
        using var host = new HeadlessHost();
        Rig rig = Rig.Make();

        // Warm every cache on the way down before the change.
        rig.Child.Position = new Vector3(0.5f, 0.5f, 0.5f);
        // Read for its effect alone: it fills the other parent's cache, which matters to the cases
        // that move something under it.
        _ = rig.Other.WorldToLocalMatrix;

        Changes[change](rig);
        var target = new Vector3(2.5f, -1.25f, 4f);
        rig.Child.Position = target;

        // Taken from the child's present parent, not from rig.Parent, because some changes move
        // the child under the other one.
        Matrix4x4 parentWorld = FreshWorld(rig.Child.Parent!);
        Assert.True(Matrix4x4.Invert(parentWorld, out Matrix4x4 parentInverse));
        // In the "nothing" case the target (2.5, -1.25, 4) less the grandparent's position is
        // (1.5, -1.25, 6). Undoing its turn of 0.4 gives about (-0.95, -1.25, 6.11), and undoing
        // the parent's offset and its doubled X gives a local position near (-0.48, -2.25, 3.11).
        AssertClose(Vector3.Transform(target, parentInverse), rig.Child.LocalPosition);
        AssertClose(target, rig.Child.Position);
        // The child's own origin, carried through the fresh matrix, must land on the target. This
        // catches a wrong local position even if the Position getter returns the value it was
        // given.
        AssertClose(target, Vector3.Transform(Vector3.Zero, FreshWorld(rig.Child)));
        AssertClose(Vector3.Zero, Vector3.Transform(target, rig.Child.WorldToLocalMatrix));

        // The next moves keep agreeing (the game moves a ball many times between parent changes).
        for (int i = 0; i < 3; i++)
        {
            target += new Vector3(0.1f, 0f, -0.2f);
            rig.Child.Position = target;
            // The inverse computed before the loop still applies, as nothing above the child moves
            // here.
            AssertClose(Vector3.Transform(target, parentInverse), rig.Child.LocalPosition);
        }
    }

    [Fact]
    public void WorldToLocalMatrix_NonInvertibleParent_IsIdentityUntilItRecovers()
    {
        using var host = new HeadlessHost();
        Rig rig = Rig.Make();
        // A zero scale on one axis flattens space, so the matrix has no inverse; identity is the
        // agreed answer.
        rig.Parent.LocalScale = new Vector3(1f, 0f, 1f);
        Assert.Equal(Matrix4x4.Identity, rig.Parent.WorldToLocalMatrix);

        rig.Parent.LocalScale = new Vector3(1f, 2f, 1f);
        Assert.True(Matrix4x4.Invert(FreshWorld(rig.Parent), out Matrix4x4 expected));
        // The matrices are compared by what they do to a point, which allows for rounding. A point
        // with no zero component brings every axis into the result.
        AssertClose(Vector3.Transform(Vector3.One, expected), Vector3.Transform(Vector3.One, rig.Parent.WorldToLocalMatrix));
    }

    /// <summary>The world matrix composed from the local values up the chain, with no cache involved.</summary>
    private static Matrix4x4 FreshWorld(Transform t)
    {
        // System.Numerics multiplies row vectors from the left, so the product reads in order of
        // use: scale, turn, move, then the parent's matrix on the right. The recursion stops at a
        // root.
        Matrix4x4 m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? m : m * FreshWorld(t.Parent);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The allowance grows with the size of the value: 0.0001 around zero, and 0.001 for a
        // vector of length 9.
        float tolerance = 1e-4f * (1f + expected.Length());
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private sealed record Rig(Transform Grand, Transform Parent, Transform Child, Transform Other)
    {
        public static Rig Make()
        {
            var grand = new SceneObject("grand").Transform;
            grand.LocalPosition = new Vector3(1, 0, -2);
            grand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
            var parent = new SceneObject("parent").Transform;
            parent.SetParent(grand, worldPositionStays: false);
            parent.LocalPosition = new Vector3(0, 1, 3);
            parent.LocalScale = new Vector3(2, 1, 1);
            var child = new SceneObject("child").Transform;
            child.SetParent(parent, worldPositionStays: false);
            var other = new SceneObject("other").Transform;
            other.LocalPosition = new Vector3(-3, 0, 5);
            other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f);
            // An uneven scale along with a turn makes this parent's inverse unlike the first
            // one's, so using the wrong one gives a clearly wrong local position.
            other.LocalScale = new Vector3(1, 0.5f, 4);
            return new Rig(grand, parent, child, other);
        }
    }
}
