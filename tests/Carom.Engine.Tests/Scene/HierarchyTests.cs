/*
 * Exercises the scene tree: path lookup, sibling order, reparenting, component searches and Euler
 * conversion. Tests that create scene objects first open a headless host and dispose it on
 * leaving, so the host must exist before any object is made. Most trees come from a nested helper
 * whose innermost calls run first, so children exist before their parent. Vectors are compared by
 * distance, because rotation and scale leave small float errors.
 */
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Scene;

public sealed class HierarchyTests
{
    [Fact]
    public void Find_ByPath_WalksChildNames_IncludingInactive()
    {
        using var host = new HeadlessHost();
        SceneObject root = Tree("root", Tree("a", Tree("b", Tree("c"))), Tree("x"));
        // Only "b" is switched off, yet the lookup of "a/b/c" must still pass through it.
        root.Transform.Find("a/b")!.SceneObject.SetActive(false);

        Assert.Equal("c", root.Transform.Find("a/b/c")?.Name);
        Assert.Equal("x", root.Transform.Find("x")?.Name);
        // "c" sits below "b", so a path that leaves out a level finds nothing rather than
        // searching deeper.
        Assert.Null(root.Transform.Find("a/c"));
        Assert.Null(root.Transform.Find("a/b/c/d"));
    }

    [Fact]
    public void SiblingIndex_SetAndFirstLast_ReorderChildren()
    {
        using var host = new HeadlessHost();
        SceneObject root = Tree("root", Tree("0"), Tree("1"), Tree("2"), Tree("3"));
        Transform three = root.Transform.GetChild(3);

        // Moving "3" to index 1 pushes "1" and "2" back by one: 0123 becomes 0312.
        three.SiblingIndex = 1;
        Assert.Equal("0312", Names(root));
        // Each step works on the order left by the one before, so child 0 is "0" here, and child 2
        // below is "2".
        root.Transform.GetChild(0).SetAsLastSibling();
        Assert.Equal("3120", Names(root));
        root.Transform.GetChild(2).SetAsFirstSibling();
        Assert.Equal("2310", Names(root));
        Assert.Equal(3, root.Transform.Find("0")!.SiblingIndex);
        // With four children the valid indexes are 0 to 3, so 4 is the first one out of range.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => root.Transform.GetChild(4));
    }

    [Fact]
    public void SetParent_KeepingWorldPlacement_OrLocalValues()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new SceneObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        // The parent is moved, turned and scaled before this call, so keeping the world placement
        // forces new local values; for example, local scale must drop to 0.5 to cancel the
        // parent's 2.
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertClose(new Vector3(1, 2, 3), kept.Transform.Position);
        AssertClose(Vector3.One, kept.Transform.LossyScale);

        var local = new SceneObject("local");
        local.Transform.LocalPosition = new Vector3(0, 0, 1);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Forward of a parent turned 90 degrees about Y is +X; scale 2 doubles the offset.
        AssertClose(new Vector3(12, 0, 0), local.Transform.Position);
        AssertClose(Vector3.UnitX, local.Transform.Forward);

        // Moving the parent after attachment shows that the child's world position follows: the
        // offset of 2 along X is added to the new origin, giving (2, 5, 0).
        parent.Transform.Position = new Vector3(0, 5, 0);
        AssertClose(new Vector3(2, 5, 0), local.Transform.Position);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        using var host = new HeadlessHost();
        SceneObject root = Tree("root", Tree("child"));
        // Accepting this would make the root its own ancestor and close the tree into a loop.
        Assert.Throws<System.InvalidOperationException>(() => root.Transform.SetParent(root.Transform.GetChild(0)));
    }

    /// <summary>
    /// Angles are compared as plain numbers, not as equivalent rotations, so 350 has to come back
    /// as 350 and not as -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 10f, 90f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var degrees = new Vector3(x, y, z);
        Vector3 back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(degrees));
        AssertClose(degrees, back, 1e-3f);
    }

    [Fact]
    public void GetComponentInChildren_DepthFirst_SkipsInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        SceneObject root = Tree("root", Tree("a", Tree("a1")), Tree("b"));
        SceneObject a1 = root.Transform.Find("a/a1")!.SceneObject;
        SceneObject b = root.Transform.Find("b")!.SceneObject;
        a1.AddComponent<Plain>();
        b.AddComponent<Plain>();

        // Both "a1" and "b" carry the component. "a1" is deeper but its branch comes first, so a
        // level-by-level search would wrongly return "b".
        Assert.Same(a1.GetComponent<Plain>(), root.GetComponentInChildren<Plain>());
        // Only the parent "a" is switched off; "a1" must be skipped because of its ancestor's
        // state.
        root.Transform.Find("a")!.SceneObject.SetActive(false);
        Assert.Same(b.GetComponent<Plain>(), root.GetComponentInChildren<Plain>());
        Assert.Same(a1.GetComponent<Plain>(), root.GetComponentInChildren<Plain>(includeInactive: true));
        Assert.Equal(2, root.GetComponentsInChildren<Plain>(includeInactive: true).Count);
        // The upward search starts at the object itself, so "b" finds its own component.
        Assert.Same(b.GetComponent<Plain>(), b.Transform.GetComponentInParent<Plain>());
    }

    [Fact]
    public void FindAndFindAnyComponent_SeeOnlyLiveActiveObjects()
    {
        using var host = new HeadlessHost();
        var hidden = new SceneObject("target");
        hidden.AddComponent<Plain>();
        hidden.SetActive(false);
        Assert.Null(SceneObject.Find("target"));
        Assert.Null(SceneObject.FindAnyComponent<Plain>());
        Assert.NotNull(SceneObject.FindAnyComponent<Plain>(includeInactive: true));

        // This shares its name with the hidden object, so the lookup must pass over the inactive
        // one to reach it.
        var shown = new SceneObject("target");
        Assert.Same(shown, SceneObject.Find("target"));
        SceneObject.DestroyImmediate(shown);
        // The hidden "target" still exists, so null here shows both that destruction took effect
        // at once and that the inactive object stays unseen.
        Assert.Null(SceneObject.Find("target"));
    }

    /// <summary>
    /// Children are attached in argument order, which becomes their sibling order, and they keep
    /// their local values. A host must already be open when this is called.
    /// </summary>
    internal static SceneObject Tree(string name, params SceneObject[] children)
    {
        var obj = new SceneObject(name);
        foreach (SceneObject child in children)
        {
            child.Transform.SetParent(obj.Transform, worldPositionStays: false);
        }

        return obj;
    }

    private static string Names(SceneObject root)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            text.Append(root.Transform.GetChild(i).Name);
        }

        return text.ToString();
    }

    /// <summary>
    /// The comparison is strict, and a NaN in either vector makes it false, so a broken transform
    /// fails rather than slipping through.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
