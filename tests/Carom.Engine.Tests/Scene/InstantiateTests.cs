/*
 * Checks what cloning a scene object copies, shares, remaps or leaves at its default. A nested
 * component carries one field for each case, and its Awake records what it could see at that
 * moment. Tests fill in a template, clone it, then compare the clone with the template. Each test
 * opens a headless host before creating any object.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Scene;
using Carom.Engine.Tests.Support;

namespace Carom.Engine.Tests.Scene;

public sealed class InstantiateTests
{
    [Fact]
    public void Instantiate_ClonesTreeFieldsAndRemapsReferencesInsideIt()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        // The child gives the template an internal object to refer to, in contrast to "outside",
        // which is not part of the tree.
        SceneObject template = HierarchyTests.Tree("ball", HierarchyTests.Tree("mesh"));
        template.Layer = 3;
        template.Transform.Find("mesh")!.SceneObject.SetActive(false);
        var data = template.AddComponent<Carrier>();
        data.Speed = 7.5f;
        data.Label = "fast";
        // Goes through a setter to a private field marked SerializeField, so the test covers
        // copying of non-public state.
        data.Hidden = 42;
        data.Skipped = 9;
        data.Offset = new Vector3(1, 2, 3);
        data.Mesh = template.Transform.Find("mesh")!.SceneObject;
        data.Outside = outside;
        data.Numbers.Add(5);
        data.Nested = new Settings { Level = 3 };
        data.Kind = Kinds.Second;

        SceneObject clone = SceneObject.Instantiate(template);
        Carrier copy = clone.GetComponent<Carrier>()!;

        Assert.Equal("ball(Clone)", clone.Name);
        Assert.Equal(3, clone.Layer);
        Assert.False(clone.Transform.Find("mesh")!.SceneObject.ActiveSelf);
        Assert.Equal(7.5f, copy.Speed);
        Assert.Equal("fast", copy.Label);
        Assert.Equal(42, copy.HiddenValue);
        // The template holds 9, but the field is marked NonSerialized, so the copy keeps the
        // default of 0.
        Assert.Equal(0, copy.Skipped);
        Assert.Equal(new Vector3(1, 2, 3), copy.Offset);
        // A reference into the template's own tree must point at the matching object in the clone;
        // otherwise the copy would drive the template's mesh.
        Assert.Same(clone.Transform.Find("mesh")!.SceneObject, copy.Mesh);
        // A reference that leaves the tree has no cloned counterpart, so it stays shared.
        Assert.Same(outside, copy.Outside);
        Assert.Equal([5], copy.Numbers);
        // Equal contents in a separate list: adding to one carrier's numbers must not change the
        // other's.
        Assert.NotSame(data.Numbers, copy.Numbers);
        Assert.Equal(3, copy.Nested!.Level);
        Assert.NotSame(data.Nested, copy.Nested);
        Assert.Equal(Kinds.Second, copy.Kind);
        Assert.Equal(1, copy.AwakeCount);
        // Awake has to run after fields are copied and references remapped, or Mesh would still be
        // null when it looks.
        Assert.True(copy.MeshWasSetInAwake);
    }

    [Fact]
    public void Instantiate_UnderParent_LocalOrWorldPlacement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var template = new SceneObject("t");
        template.Transform.Position = new Vector3(1, 0, 0);

        // Without the flag the template's position is read as local to the parent, so 1 lands at
        // 101. With it, the next clone stays at world 1.
        SceneObject local = SceneObject.Instantiate(template, parent.Transform);
        SceneObject world = SceneObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        // The position passed in is a world position: the result is (0, 0, 9) despite the parent's
        // offset of 100.
        SceneObject placed = SceneObject.Instantiate(template, new Vector3(0, 0, 9), Quaternion.Identity, parent.Transform);

        Assert.Equal(new Vector3(101, 0, 0), local.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 9), placed.Transform.Position);
        Assert.Same(parent.Transform, placed.Transform.Parent);
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Fact]
    public void Instantiate_OfComponent_ReturnsTheClonesComponent()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("t");
        // Another component comes first, so the returned one must be matched to the carrier, not
        // just taken from the front.
        template.AddComponent<Plain>();
        var carrier = template.AddComponent<Carrier>();

        Carrier copy = SceneObject.Instantiate(carrier);

        Assert.NotSame(carrier, copy);
        Assert.Same(copy, copy.SceneObject.GetComponent<Carrier>());
    }

    /// <summary>
    /// The test uses Second because First is zero, the value an uncopied field would have anyway.
    /// </summary>
    public enum Kinds
    {
        First,
        Second,
    }

    [Serializable]
    public sealed class Settings
    {
        public int Level;
    }

    public sealed class Carrier : Behaviour
    {
        public float Speed;
        /// <summary>
        /// Differs from the "fast" set on the template, so a clone that only ran this initialiser
        /// would be caught.
        /// </summary>
        public string Label = "slow";
        public Vector3 Offset;
        public SceneObject? Mesh;
        public SceneObject? Outside;
        public List<int> Numbers = [];
        public Settings? Nested;
        public Kinds Kind;
        [NonSerialized]
        public int Skipped;

        [SerializeField]
        private int hidden;

        public int Hidden
        {
            set => hidden = value;
        }

        public int HiddenValue => hidden;

        public int AwakeCount { get; private set; }

        public bool MeshWasSetInAwake { get; private set; }

        /// <summary>
        /// Records evidence instead of asserting: the count exposes a missed or repeated call, and
        /// the flag keeps whether Mesh was set at that time, which can't be told afterwards.
        /// </summary>
        protected internal override void Awake()
        {
            AwakeCount++;
            MeshWasSetInAwake = Mesh is not null;
        }
    }
}
