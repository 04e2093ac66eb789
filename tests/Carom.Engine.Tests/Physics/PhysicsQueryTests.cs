/*
 * Checks line and ray queries against box colliders by building small scenes and comparing the
 * reported collider, point, normal, distance and layer with values worked out by hand. A test that
 * needs a scene opens a HeadlessHost first and then adds boxes with TestBoxes.Make; the static
 * PhysicsQuery calls look in that host's world, so the host has to exist before the boxes do.
 * Tests that change a scene usually query once before the change, so that the later query deals
 * with a collider already found in its old state. The two tests about layer names use the static
 * Layers table and need no host.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Physics;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Physics;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// Length of the x and z parts of a unit vector halfway between two of the axes, about 0.7071.
    /// It is the expected normal both where a segment enters through an edge and on the faces of a
    /// box turned by 45 degrees.
    /// </summary>
    private static readonly float InvSqrt2 = 1f / MathF.Sqrt(2f);

    // A 2 x 2 x 2 box at the origin; every case is one segment against it.
    public static TheoryData<string, Vector3, Vector3, bool, Vector3, Vector3> UnitBoxCases => new()
    {
        { "front face", new(-3, 0, 0), new(3, 0, 0), true, new(-1, 0, 0), new(-1, 0, 0) },
        { "back face", new(0, 0, 5), new(0, 0, -5), true, new(0, 0, 1), new(0, 0, 1) },
        { "from above", new(0.5f, 4, 0.25f), new(0.5f, -4, 0.25f), true, new(0.5f, 1, 0.25f), new(0, 1, 0) },
        { "end exactly on the face", new(-3, 0, 0), new(-1, 0, 0), true, new(-1, 0, 0), new(-1, 0, 0) },
        { "end just short of the face", new(-3, 0, 0), new(-1.001f, 0, 0), false, default, default },
        { "grazing a corner in the plane", new(-2, 0, 0), new(0, 0, 2), true, new(-1, 0, 1), new(-1, 0, 0) },
        { "passing a corner by a hair", new(-2, 0, 0.01f), new(0, 0, 2.01f), false, default, default },
        { "entering through an edge", new(-2, 0, -2), new(0, 0, 0), true, new(-1, 0, -1), new(-InvSqrt2, 0, -InvSqrt2) },
        { "sliding along a face", new(1, 0, -3), new(1, 0, 3), true, new(1, 0, -1), new(0, 0, -1) },
        { "parallel outside", new(1.01f, 0, -3), new(1.01f, 0, 3), false, default, default },
        { "start on a face heading in", new(-1, 0, 0), new(1, 0, 0), true, new(-1, 0, 0), new(-1, 0, 0) },
        { "start on a face heading out", new(1, 0, 0), new(3, 0, 0), false, default, default },
        { "start inside", new(0.2f, 0, 0.1f), new(3, 0, 0.1f), false, default, default },
        { "box behind the start", new(3, 0, 0), new(6, 0, 0), false, default, default },
        { "zero length on the surface", new(-1, 0, 0), new(-1, 0, 0), false, default, default },
    };

    /// <summary>
    /// The cases treat the box as closed: a segment that ends on a face, slides along one or only
    /// touches a corner is a hit. Three kinds of start are misses even though they touch the box:
    /// inside it, on a face while heading out, and on a face with no length to travel.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnitBoxCases))]
    public void Linecast_AxisAlignedBox_FollowsBoundaryRules(string label, Vector3 start, Vector3 end, bool expectHit, Vector3 point, Vector3 normal)
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", Vector3.Zero, new Vector3(2));

        // The corner case shows how tight the rule is. From (-2, 0, 0) to (0, 0, 2) the segment
        // reaches x = -1 and z = 1 together at its midpoint, a hit of a single point. Shifted by
        // 0.01 in z, it is already at z = 1.01 when x reaches -1, and misses.
        bool hit = PhysicsQuery.Linecast(start, end, out RaycastHit result, PhysicsQuery.AllLayers);

        // The comparison goes through Assert.True so that the case's label appears in the failure
        // message.
        Assert.True(expectHit == hit, label);
        if (expectHit)
        {
            Assert.Same(box, result.Collider);
            TestBoxes.AssertClose(point, result.Point);
            // An edge entry crosses two faces at the same moment, and the expected normal is their
            // sum brought to length one. The corner graze expects plain -x instead, because there
            // the segment enters by the x face while it is leaving past the z face.
            TestBoxes.AssertClose(normal, result.Normal);
            Assert.Equal(Vector3.Distance(start, point), result.Distance, 4);
        }
        else
        {
            // On a miss the out value must name no collider, since callers may look at it without
            // checking the returned flag.
            Assert.Null(result.Collider);
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 0)]
    [InlineData(30f, 2)]
    [InlineData(45f, 0)]
    [InlineData(45f, 2)]
    [InlineData(117f, 1)]
    [InlineData(200f, 3)]
    public void Linecast_BoxRotatedAboutY_HitsFaceCentreWithRotatedNormal(float degrees, int face)
    {
        using var host = new HeadlessHost();
        var centre = new Vector3(4, 0, -7);
        var size = new Vector3(3, 1, 1.5f);
        Quaternion rotation = TestBoxes.AboutY(degrees);
        BoxCollider box = TestBoxes.Make("rotated", centre, size, rotation: rotation);
        // The face number from the test data picks the face in the box's own space, before the
        // rotation. The last arm takes 3 and would take other numbers too.
        Vector3 localNormal = face switch { 0 => -Vector3.UnitX, 1 => Vector3.UnitX, 2 => -Vector3.UnitZ, _ => Vector3.UnitZ };
        Vector3 normal = Vector3.Transform(localNormal, rotation);
        // The dot product picks the full length along the normal's axis and half of it is the way
        // from the centre to the face: 1.5 for the x faces, 0.75 for the z faces. Abs is needed
        // because a negative local normal gives a negative product, which would put the point on
        // the opposite face.
        Vector3 faceCentre = centre + (normal * MathF.Abs(Vector3.Dot(localNormal, size) * 0.5f));
        // A turn about y leaves the up direction alone, so this is 0.3 straight up, still on the
        // face because the box reaches 0.5 above its centre.
        Vector3 along = Vector3.Transform(Vector3.UnitY, rotation) * 0.3f;

        // Aim slightly off the face centre, at a slant, so that the test does not rely on symmetry.
        Vector3 target = faceCentre + along;
        // Two units out along the normal and half a unit sideways, so the expected distance is
        // √4.25, about 2.06, and not simply the 2 units of depth.
        Vector3 start = target + (normal * 2f) + (Vector3.Cross(normal, Vector3.UnitY) * 0.5f);
        // The factor 1.5 carries the end beyond the face, leaving the target two thirds of the way
        // along. Ending on the target itself would let rounding decide between hit and miss.
        bool hit = PhysicsQuery.Linecast(start, start + ((target - start) * 1.5f), out RaycastHit result, PhysicsQuery.AllLayers);

        Assert.True(hit);
        Assert.Same(box, result.Collider);
        TestBoxes.AssertClose(target, result.Point);
        TestBoxes.AssertClose(normal, result.Normal);
        Assert.Equal(Vector3.Distance(start, target), result.Distance, 4);
    }

    [Fact]
    public void Linecast_BoxRotatedAboutY_CornerStickingOutIsHitAndBoxFacesAreNotWhereTheUnrotatedBoxWas()
    {
        using var host = new HeadlessHost();
        // With sides of 2, the turned box has its corners on the x and z axes at √2, about 1.414,
        // from the centre.
        BoxCollider box = TestBoxes.Make("diamond", Vector3.Zero, new Vector3(2), rotation: TestBoxes.AboutY(45f));
        float corner = MathF.Sqrt(2f);

        // Along +x at z = 0.9 the unrotated box would be hit at x = -1; the diamond's face is at x = -(√2 - 0.9).
        Assert.True(PhysicsQuery.Linecast(new Vector3(-3, 0, 0.9f), new Vector3(3, 0, 0.9f), out RaycastHit slanted, PhysicsQuery.AllLayers));
        // About -0.514. A query that ignored the rotation would give -1 here.
        Assert.Equal(-(corner - 0.9f), slanted.Point.X, 4);
        TestBoxes.AssertClose(new Vector3(-InvSqrt2, 0, InvSqrt2), slanted.Normal);

        // Passing the diamond's tip (at z = √2) a little outside misses; a little inside hits.
        Assert.False(PhysicsQuery.Linecast(new Vector3(-3, 0, corner + 0.01f), new Vector3(3, 0, corner + 0.01f), PhysicsQuery.AllLayers));
        Assert.True(PhysicsQuery.Linecast(new Vector3(-3, 0, corner - 0.01f), new Vector3(3, 0, corner - 0.01f), out RaycastHit tip, PhysicsQuery.AllLayers));
        Assert.Same(box, tip.Collider);
        // At 0.01 inside the tip the diamond is only 0.02 wide, so the line enters near x = -0.01.
        // The range leaves room for rounding so close to the corner.
        Assert.InRange(tip.Point.X, -0.02f, 0.02f);
    }

    [Fact]
    public void Linecast_SeveralBoxesOnTheLine_ReturnsTheNearestWhateverTheCreationOrder()
    {
        using var host = new HeadlessHost();
        // The nearest box is made neither first nor last, so picking by creation order from either
        // end would give the wrong collider for the forward line.
        BoxCollider far = TestBoxes.Make("far", new Vector3(0, 0, 9), Vector3.One);
        BoxCollider near = TestBoxes.Make("near", new Vector3(0, 0, 3), Vector3.One);
        BoxCollider middle = TestBoxes.Make("middle", new Vector3(0, 0, 6), Vector3.One);

        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 20), out RaycastHit forward, PhysicsQuery.AllLayers));
        Assert.Same(near, forward.Collider);
        // The box centred at z = 3 is one unit long, so its near face is at 2.5.
        Assert.Equal(2.5f, forward.Distance, 5);

        Assert.True(PhysicsQuery.Linecast(new Vector3(0, 0, 20), Vector3.Zero, out RaycastHit backward, PhysicsQuery.AllLayers));
        Assert.Same(far, backward.Collider);
        // Coming from z = 20, the first face met is the one at 9.5 on the box centred at 9.
        Assert.Equal(10.5f, backward.Distance, 5);

        // Starting inside the nearest box, that box is skipped and the next one is reported.
        Assert.True(PhysicsQuery.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 20), out RaycastHit fromInside, PhysicsQuery.AllLayers));
        Assert.Same(middle, fromInside.Collider);
        TestBoxes.AssertClose(new Vector3(0, 0, 5.5f), fromInside.Point);
    }

    [Fact]
    public void Linecast_OverlappingBoxesWithTheSameFace_GoesToTheColliderCreatedFirst()
    {
        using var host = new HeadlessHost();
        BoxCollider first = TestBoxes.Make("first", new Vector3(2, 0, 0), new Vector3(2));
        // This box spans x from 1 to 4 and the first spans 1 to 3, so both are entered at x = 1,
        // at distance 6. With equal distances only the order of creation can decide.
        TestBoxes.Make("second", new Vector3(2.5f, 0, 0), new Vector3(3, 1, 1));

        Assert.True(PhysicsQuery.Linecast(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(first, hit.Collider);
        Assert.Equal(6f, hit.Distance, 5);
    }

    /// <summary>
    /// Ways of taking a collider out of play, by itself, by its object or by its parent. The two
    /// that go through Destroy need a host step before they count; the others must show in the very
    /// next query.
    /// </summary>
    public enum Removal
    {
        DisabledCollider,
        InactiveObject,
        InactiveParent,
        DestroyedObject,
        DestroyedImmediately,
        DestroyedComponent,
    }

    [Theory]
    [InlineData(Removal.DisabledCollider)]
    [InlineData(Removal.InactiveObject)]
    [InlineData(Removal.InactiveParent)]
    [InlineData(Removal.DestroyedObject)]
    [InlineData(Removal.DestroyedImmediately)]
    [InlineData(Removal.DestroyedComponent)]
    public void Linecast_ColliderTakenOutOfPlay_IsIgnoredAndTheOneBehindIsHit(Removal removal)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        // Only the front box hangs under the parent, so deactivating the parent leaves the back
        // box in play to be hit.
        BoxCollider front = TestBoxes.Make("front", new Vector3(0, 0, 3), Vector3.One, parent: parent.Transform);
        BoxCollider back = TestBoxes.Make("back", new Vector3(0, 0, 6), Vector3.One);
        Vector3 from = Vector3.Zero;
        var to = new Vector3(0, 0, 10);
        // Shows that the front box is found first. Without this the final check could pass on a
        // scene where that box was not hit to begin with.
        Assert.True(PhysicsQuery.Linecast(from, to, out RaycastHit before, PhysicsQuery.AllLayers));
        Assert.Same(front, before.Collider);

        switch (removal)
        {
            case Removal.DisabledCollider:
                front.Enabled = false;
                break;
            case Removal.InactiveObject:
                front.SceneObject.SetActive(false);
                break;
            case Removal.InactiveParent:
                parent.SetActive(false);
                break;
            case Removal.DestroyedObject:
                SceneObject.Destroy(front.SceneObject);
                // Destroy only marks its target, and the step carries the removal out. The
                // DestroyImmediate case has no step, which checks that it does not wait.
                host.Step();
                break;
            case Removal.DestroyedImmediately:
                SceneObject.DestroyImmediate(front.SceneObject);
                break;
            case Removal.DestroyedComponent:
                SceneObject.Destroy(front);
                host.Step();
                break;
        }

        Assert.True(PhysicsQuery.Linecast(from, to, out RaycastHit after, PhysicsQuery.AllLayers));
        Assert.Same(back, after.Collider);
    }

    [Fact]
    public void Linecast_ColliderEnabledAndActivatedAgain_IsHitAgain()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 3), Vector3.One, parent: parent.Transform);
        // The collider is switched off twice over, by its own flag and by its parent, and then
        // moved while it is out of play.
        box.Enabled = false;
        parent.SetActive(false);
        box.Transform.LocalPosition = new Vector3(0, 0, 4);

        box.Enabled = true;
        // One of the two switches is back on, but the inactive parent still keeps the box out of
        // queries.
        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
        parent.SetActive(true);

        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);
        // The near face of the box at its new place, 4 - 0.5. Coming back at the old place would
        // give 2.5.
        Assert.Equal(3.5f, hit.Distance, 5);
    }

    [Fact]
    public void Linecast_ColliderMarkedForDestroy_IsStillHitUntilTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 3), Vector3.One);

        SceneObject.Destroy(box.SceneObject);
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
        // Ends the frame, which is when the marked object really goes.
        host.Step();

        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
    }

    /// <summary>
    /// Ways a box can change its place or extent in the world: through its own transform, through
    /// its parent's, or through the collider's own size and centre. Each must reach the query
    /// without the test announcing it.
    /// </summary>
    public enum Motion
    {
        Position,
        Parent,
        Rotation,
        Scale,
        Size,
        Center,
        Reparent,
    }

    [Theory]
    [InlineData(Motion.Position)]
    [InlineData(Motion.Parent)]
    [InlineData(Motion.Rotation)]
    [InlineData(Motion.Scale)]
    [InlineData(Motion.Size)]
    [InlineData(Motion.Center)]
    [InlineData(Motion.Reparent)]
    public void Linecast_MovedCollider_IsFoundAtItsNewPlaceAndNotAtItsOld(Motion motion)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(20, 0, 0);
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 5), Vector3.One, parent: parent.Transform);
        TestBoxes.Make("filler", new Vector3(-10, 0, -10), Vector3.One);
        // The line runs at x = 0.4 so that the Size case can be told apart: the box first reaches
        // 0.5 to the side, and only 0.25 once its width is 0.5. A line at x = 0 would still hit
        // after that change.
        var oldFrom = new Vector3(0.4f, 0, 0);
        var oldTo = new Vector3(0.4f, 0, 10);
        Assert.True(PhysicsQuery.Linecast(oldFrom, oldTo, PhysicsQuery.AllLayers));

        Vector3 newFrom;
        // Long enough for the stretched box, whose near face lies beyond the 10 units that the old
        // line covers.
        Vector3 along = new(0, 0, 20);
        switch (motion)
        {
            case Motion.Position:
                box.Transform.Position = new Vector3(8, 0, 5);
                newFrom = new Vector3(8, 0, 0);
                break;
            case Motion.Parent:
                parent.Transform.Position = new Vector3(-8, 0, 0);
                newFrom = new Vector3(-8, 0, 0);
                break;
            case Motion.Rotation:
                // Turned about the parent's pivot at the origin: the box swings from +z to +x.
                parent.Transform.Rotation = TestBoxes.AboutY(90f);
                newFrom = Vector3.Zero;
                along = new Vector3(20, 0, 0);
                break;
            case Motion.Scale:
                // Stretched three times along z: the box now spans z 13.5 to 16.5.
                parent.Transform.LocalScale = new Vector3(1, 1, 3);
                newFrom = new Vector3(0.4f, 0, 0);
                break;
            case Motion.Size:
                box.Size = new Vector3(0.5f, 1, 1);
                // Inside the narrowed half width of 0.25, where the box must still be hit.
                newFrom = new Vector3(0.2f, 0, 0);
                break;
            case Motion.Center:
                box.Center = new Vector3(0, 3, 0);
                newFrom = new Vector3(0, 3, 0);
                break;
            // Takes the Reparent case, and as the default arm it also gives newFrom a value on
            // each path, which the compiler requires.
            default:
                // The box keeps its local place (0, 0, 5) under the new parent at x = 20, so it
                // jumps to (20, 0, 5). Keeping its world position would leave it on the old line.
                box.Transform.SetParent(elsewhere.Transform, worldPositionStays: false);
                newFrom = new Vector3(20, 0, 0);
                break;
        }

        Assert.False(PhysicsQuery.Linecast(oldFrom, oldTo, PhysicsQuery.AllLayers));
        Assert.True(PhysicsQuery.Linecast(newFrom, newFrom + along, out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);
        // The stretch multiplies both the offset and the length by 3: the centre goes from 5 to 15
        // and the half length from 0.5 to 1.5, so the near face is at 13.5.
        if (motion == Motion.Scale)
        {
            Assert.Equal(13.5f, hit.Distance, 4);
        }
    }

    /// <summary>
    /// The orders remove boxes from the front, from the back and mixed. Each leaves out one index
    /// (19, 0 and 19), so one box remains after the last step and there is still something to hit.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18 })]
    [InlineData(new[] { 19, 18, 17, 16, 15, 14, 13, 12, 11, 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 8, 0, 16, 7, 9, 1, 15, 17, 2, 10, 6, 14, 18, 3, 11, 5, 13, 4, 12 })]
    public void Linecast_ManyBoxesListedInOneCell_FindsTheNearestLeftAsTheyGo(int[] order)
    {
        // Twenty unit boxes a twentieth of a unit apart: every cell around them lists them all,
        // more than one block of a cell holds, and each removal moves another box into its place.
        using var host = new HeadlessHost();
        var boxes = new BoxCollider[20];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Front faces lie at z = 4.5 + 0.05 * i. The small shifts in x keep the boxes from
            // lining up exactly, yet a line at x = 0.3 passes through each of them.
            boxes[i] = TestBoxes.Make("box" + i, new Vector3(0.01f * (i % 3), 0, 5f + (0.05f * i)), Vector3.One);
        }

        TestBoxes.Make("filler", new Vector3(-10, 0, -10), Vector3.One);
        var gone = new bool[boxes.Length];
        foreach (int k in order)
        {
            // Mixes the two ways of leaving: indices such as 1, 5 and 9 are destroyed with their
            // object, the others are only disabled.
            if (k % 4 == 1)
            {
                SceneObject.Destroy(boxes[k].SceneObject);
                host.Step();
            }
            else
            {
                boxes[k].Enabled = false;
            }

            gone[k] = true;
            // The boxes were made in order of z, so the first index not yet gone is the nearest
            // box left. After the first order has removed 0, 1 and 2 this gives 3, whose face is
            // at 4.65.
            int nearest = Array.IndexOf(gone, false);

            // A long line walks the cells; a line shorter than a cell reads one.
            Assert.True(PhysicsQuery.Linecast(new Vector3(0.3f, 0, 0), new Vector3(0.3f, 0, 10), out RaycastHit far, PhysicsQuery.AllLayers));
            Assert.Same(boxes[nearest], far.Collider);
            Assert.Equal(4.5f + (0.05f * nearest), far.Distance, 4);
            // Half a unit before the expected face, so the short line must report 0.5 whichever
            // box is nearest. Its length of 0.9 takes it 0.4 past that face.
            float start = 4f + (0.05f * nearest);
            Assert.True(PhysicsQuery.Linecast(new Vector3(0.3f, 0, start), new Vector3(0.3f, 0, start + 0.9f), out RaycastHit near, PhysicsQuery.AllLayers));
            Assert.Same(boxes[nearest], near.Collider);
            Assert.Equal(0.5f, near.Distance, 4);
        }
    }

    [Fact]
    public void Linecast_ColliderUnderMovedAncestors_IsFoundWhereverTheyTakeIt()
    {
        using var host = new HeadlessHost();
        var grand = new SceneObject("grand");
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grand.Transform, worldPositionStays: false);
        var bystander = new SceneObject("bystander");
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 5), Vector3.One, parent: parent.Transform);
        TestBoxes.Make("filler", new Vector3(-10, 0, -10), Vector3.One);
        Assert.True(PhysicsQuery.Linecast(new Vector3(0, 0, 0), new Vector3(0, 0, 10), PhysicsQuery.AllLayers));

        // The parent moves and nothing reads the box's placement before the grandparent moves it
        // again, twice; an object with no collider moves in between.
        parent.Transform.LocalPosition = new Vector3(3, 0, 0);
        grand.Transform.Position = new Vector3(0, 0, 2);
        bystander.Transform.Position = new Vector3(1, 1, 1);
        // The offsets add up along the chain: 4 from the grandparent, 3 from the parent and 5 in z
        // from the box itself, which puts the box at (7, 0, 5). The earlier grandparent position
        // must leave no trace, or the distance below would be 6.5.
        grand.Transform.Position = new Vector3(4, 0, 0);
        Assert.False(PhysicsQuery.Linecast(new Vector3(0, 0, 0), new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
        Assert.True(PhysicsQuery.Linecast(new Vector3(7, 0, 0), new Vector3(7, 0, 10), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Equal(4.5f, hit.Distance, 4);

        // Only an object with no collider moves: the box stays where it was found.
        bystander.Transform.Position = new Vector3(7, 0, 5);
        Assert.True(PhysicsQuery.Linecast(new Vector3(7, 0, 0), new Vector3(7, 0, 10), out hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);

        // The grandparent moves once more after the box was read: the box follows.
        grand.Transform.Position = new Vector3(-4, 0, 0);
        // The box now stands at x = -4 + 3 = -1. The bystander is still at (7, 0, 5), on the line
        // tested here, and must not count as a hit.
        Assert.False(PhysicsQuery.Linecast(new Vector3(7, 0, 0), new Vector3(7, 0, 10), PhysicsQuery.AllLayers));
        Assert.True(PhysicsQuery.Linecast(new Vector3(-1, 0, 0), new Vector3(-1, 0, 10), out hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void Linecast_ColliderNudgedWithinItsCells_IsHitWhereItNowReaches()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 5), Vector3.One);
        // Places the grid's cell edges (one unit apart) half a unit off the box's faces.
        TestBoxes.Make("filler", new Vector3(-10.5f, 0, -10), Vector3.One);
        // The line at x = 0.7 lies outside the box's first span, -0.5 to 0.5, and inside its later
        // one, -0.2 to 0.8. Both spans touch the cells from -1 to 0 and from 0 to 1, so the cell
        // lists stay right while the stored bounds do not.
        var from = new Vector3(0.7f, 0, 0);
        var to = new Vector3(0.7f, 0, 10);
        Assert.False(PhysicsQuery.Linecast(from, to, PhysicsQuery.AllLayers));

        // A third of a cell: the box stays listed in the same cells, which must see its new bounds.
        box.Transform.Position = new Vector3(0.3f, 0, 5);
        Assert.True(PhysicsQuery.Linecast(from, to, out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void Linecast_ColliderMovedFarOutsideTheIndexedArea_IsStillFound()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 5), Vector3.One);
        TestBoxes.Make("other", new Vector3(3, 0, 3), Vector3.One);
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));

        // The query before this has already found the box among its neighbours, so the move takes
        // it far beyond the area that both boxes covered then.
        box.Transform.Position = new Vector3(500, -40, 900);

        Assert.True(PhysicsQuery.Linecast(new Vector3(500, -40, 890), new Vector3(500, -40, 910), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(box, hit.Collider);
        // Three decimals rather than the usual four or five, because floats near 900 are spaced
        // about 0.00006 apart and the subtraction keeps that error.
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
    }

    /// <summary>
    /// Layer names, and the name of the object the line should hit. Null means a miss: an unknown
    /// name adds nothing to the mask, so it behaves like an empty list.
    /// </summary>
    public static TheoryData<string, string[], string?> MaskCases => new()
    {
        { "walls only", ["Wall"], "wall" },
        { "obstacles only", ["Obstacle"], "obstacle" },
        { "both: the nearer", ["Wall", "Obstacle"], "obstacle" },
        { "default layer only", ["Default"], "plain" },
        { "unknown name", ["NoSuchLayer"], null },
        { "none", [], null },
    };

    [Theory]
    [MemberData(nameof(MaskCases))]
    public void Linecast_LayerMaskFromNames_HitsOnlyThoseLayers(string label, string[] layers, string? expected)
    {
        using var host = new HeadlessHost();
        TestBoxes.Make("obstacle", new Vector3(0, 0, 2), Vector3.One, TestBoxes.Obstacle);
        TestBoxes.Make("wall", new Vector3(0, 0, 4), Vector3.One, TestBoxes.Wall);
        TestBoxes.Make("plain", new Vector3(0, 0, 6), Vector3.One, Layers.Default);

        bool hit = PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out RaycastHit result, LayerMask.GetMask(layers));

        Assert.True(hit == (expected is not null), label);
        // On a miss there is no scene object, and the null-conditional access gives the null that
        // the case expects.
        Assert.Equal(expected, result.SceneObject?.Name);
        // The last arm serves the plain box and also the misses, where the result's layer is
        // expected to be the default one.
        int layer = expected switch { "wall" => TestBoxes.Wall, "obstacle" => TestBoxes.Obstacle, _ => Layers.Default };
        Assert.Equal(layer, result.Layer);
    }

    [Fact]
    public void Linecast_ObjectMovedToAnotherLayer_ReportsTheLayerItIsOnNow()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 2), Vector3.One, TestBoxes.Obstacle);
        // Changed after the box was made, so a layer remembered from that time would be reported
        // wrongly below.
        box.Owner!.Layer = TestBoxes.Wall;

        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out RaycastHit hit, LayerMask.GetMask("Wall", "Obstacle")));
        Assert.Equal(TestBoxes.Wall, hit.Layer);
        // Asks the collider directly, with no mask in between, to check that this path reports the
        // current layer as well.
        Assert.True(box.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit own, 10f));
        Assert.Equal(TestBoxes.Wall, own.Layer);
    }

    [Fact]
    public void LayerMask_LayersAGameDefines_ResolveByName()
    {
        // The names must be defined before they are looked up, because GetMask gives no bit for a
        // name it does not know.
        TestBoxes.NameLayers();

        Assert.Equal(TestBoxes.Wall, Layers.FromName("Wall"));
        Assert.Equal(TestBoxes.Obstacle, Layers.FromName("Obstacle"));
        // A mask holds one bit for each layer number. Wall is 8 and Obstacle is 9, so the two
        // together make 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Wall", "Obstacle"));
        Assert.Equal("Obstacle", LayerMask.LayerToName(9));
        Assert.True(new LayerMask(LayerMask.GetMask("Wall")).Contains(TestBoxes.Wall));
        Assert.False(new LayerMask(LayerMask.GetMask("Wall")).Contains(TestBoxes.Obstacle));
    }

    [Fact]
    public void Layers_EngineNamesOnlyItsOwn_AndADefinitionCannotRenameOrReuse()
    {
        Assert.Equal((0, 5), (Layers.FromName("Default"), Layers.FromName("UI")));
        // This holds only while nothing else in the test run defines the name, since the
        // definitions made below are not undone.
        Assert.Equal(-1, Layers.FromName("Probe Layer"));
        Assert.Equal(0, LayerMask.GetMask("Probe Layer"));

        Layers.Define(23, "Probe Layer");
        // Repeating the same number with the same name is accepted, so set-up code can run more
        // than once.
        Layers.Define(23, "Probe Layer");

        Assert.Equal(23, Layers.FromName("Probe Layer"));
        Assert.Equal(1 << 23, LayerMask.GetMask("Probe Layer"));
        // Number and name are bound both ways: a taken number refuses a second name, and a taken
        // name refuses a second number.
        Assert.Throws<System.InvalidOperationException>(() => Layers.Define(23, "Another Name"));
        Assert.Throws<System.InvalidOperationException>(() => Layers.Define(24, "Probe Layer"));
        // Layer numbers end at 31, the highest bit of an int mask.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => Layers.Define(32, "Too High"));
    }

    [Fact]
    public void Linecast_ObjectLayerChangedAfterRegistration_UsesTheNewLayer()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("box", new Vector3(0, 0, 3), Vector3.One, TestBoxes.Wall);
        int walls = LayerMask.GetMask("Wall");
        // Finds the box under its first layer, so the change that follows has to replace something
        // the query has already used.
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), walls));

        box.SceneObject.Layer = TestBoxes.Obstacle;

        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), walls));
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), LayerMask.GetMask("Obstacle")));
    }

    [Fact]
    public void Linecast_DefaultMask_SkipsTheIgnoreRaycastLayer()
    {
        using var host = new HeadlessHost();
        // The overload without a mask leaves layer 2 out. The second query names the full mask and
        // hits the same box, which shows that the mask, and not the box's place, caused the miss.
        TestBoxes.Make("ignored", new Vector3(0, 0, 3), Vector3.One, layer: 2);

        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10)));
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
    }

    [Fact]
    public void Linecast_HitObstacle_ReachesItsObjectAndThatObjectsParent()
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("model");
        var row = new SceneObject("row");
        // Builds a chain of model, row and piece, so the transform in the hit can be followed
        // upwards two levels.
        row.Transform.SetParent(model.Transform);
        BoxCollider piece = TestBoxes.Make("piece", new Vector3(0, 0, 3), Vector3.One, parent: row.Transform);

        // The end works out as (0, 0, 6), well beyond the box's near face at 2.5.
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 1.5f) * 4, out RaycastHit hit, LayerMask.GetMask("Obstacle")));

        Assert.Same(piece, hit.Collider);
        Assert.Same(piece.SceneObject, hit.SceneObject);
        Assert.Same(piece.Transform, hit.Transform);
        Assert.Same(row.Transform, hit.Transform!.Parent);
        Assert.Same(model.Transform, hit.Transform.Parent!.Parent);
    }

    [Fact]
    public void Linecast_BoxUnderScaledAndRotatedParents_HitsTheWorldBox()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        root.Transform.Position = new Vector3(1, 0, 1);
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(root.Transform, worldPositionStays: false);
        // A quarter turn only swaps the axes that the root then scales, so the world shape is
        // still a box with square corners.
        middle.Transform.LocalRotation = TestBoxes.AboutY(90f);

        // Turned 90° about y, the box's local x (2 long) lies along the root's z, scaled to 1, and its
        // local z (2 long) along the root's x, scaled to 4: in the world x spans -1..3 and z 0.5..1.5.
        BoxCollider box = TestBoxes.Make("box", Vector3.Zero, new Vector3(2, 1, 2), parent: middle.Transform);

        Assert.True(PhysicsQuery.Linecast(new Vector3(-5, 0, 1), new Vector3(5, 0, 1), out RaycastHit alongX, PhysicsQuery.AllLayers));
        Assert.Same(box, alongX.Collider);
        TestBoxes.AssertClose(new Vector3(-1, 0, 1), alongX.Point);
        TestBoxes.AssertClose(-Vector3.UnitX, alongX.Normal);

        Assert.True(PhysicsQuery.Linecast(new Vector3(1, 0, -5), new Vector3(1, 0, 5), out RaycastHit alongZ, PhysicsQuery.AllLayers));
        TestBoxes.AssertClose(new Vector3(1, 0, 0.5f), alongZ.Point);
        TestBoxes.AssertClose(-Vector3.UnitZ, alongZ.Normal);

        Assert.False(PhysicsQuery.Linecast(new Vector3(3.1f, 0, -5), new Vector3(3.1f, 0, 5), PhysicsQuery.AllLayers));
        Assert.True(PhysicsQuery.Linecast(new Vector3(2.9f, 0, -5), new Vector3(2.9f, 0, 5), PhysicsQuery.AllLayers));
    }

    [Fact]
    public void Linecast_BoxUnderSkewingParent_ReportsTheTrueFaceNormal()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.Transform.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        child.Transform.LocalRotation = TestBoxes.AboutY(45f);
        // Size and centre are left at their defaults, which give the unit box that the corner
        // positions below rely on.
        BoxCollider box = child.AddComponent<BoxCollider>();

        // The rotated unit square stretched twice along x: a rhombus whose faces are not at 45°.
        // Its -x,+z face runs from the corner (-√2, 0) to (0, √2/2) in world x and z.
        Vector3 a = new(-MathF.Sqrt(2f), 0, 0);
        Vector3 b = new(0, 0, MathF.Sqrt(2f) / 2f);
        Vector3 edge = Vector3.Normalize(b - a);
        // Turns the edge by a quarter in the xz plane to point away from the box, about (-0.447,
        // 0, 0.894). Scaling the square's own normal like an ordinary direction would give
        // (-0.894, 0, 0.447), which is not at right angles to the stretched face.
        Vector3 outward = Vector3.Normalize(new Vector3(-edge.Z, 0, edge.X));
        Vector3 target = (a + b) * 0.5f;
        // Runs straight through the middle of the face from two units outside, so both the point
        // and the normal are clear of the corners.
        Assert.True(PhysicsQuery.Linecast(target + (outward * 2f), target - (outward * 2f), out RaycastHit hit, PhysicsQuery.AllLayers));

        Assert.Same(box, hit.Collider);
        TestBoxes.AssertClose(target, hit.Point);
        TestBoxes.AssertClose(outward, hit.Normal);
    }

    [Fact]
    public void Raycast_InfiniteAndLimitedDistances_StopWhereAsked()
    {
        using var host = new HeadlessHost();
        BoxCollider box = TestBoxes.Make("far", new Vector3(0, 0, 400), new Vector3(2));
        TestBoxes.Make("near", new Vector3(3, 0, 0), Vector3.One);

        // The direction has length 7, yet the distance must come out as 399 in world units, not as
        // a multiple of the vector given. No limit is passed, so the ray has to reach a box this
        // far away.
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, new Vector3(0, 0, 7), out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(399f, hit.Distance, 3);
        TestBoxes.AssertClose(new Vector3(0, 0, 399), hit.Point, 1e-3f);
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 398.9f));
        // The limit is inclusive: the face is exactly at 399, so that limit hits where 398.9 stops
        // short.
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 399f));
        // A ray with no direction or with a negative length hits nothing and must return false
        // rather than throw.
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, -1f));
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, -Vector3.UnitZ));
    }

    [Fact]
    public void Linecast_NewHost_StartsWithAnEmptyIndex()
    {
        BoxCollider old;
        using (new HeadlessHost())
        {
            old = TestBoxes.Make("old", new Vector3(0, 0, 3), Vector3.One);
            // Makes sure the first world really had the box in its index before that host is
            // disposed.
            Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));
        }

        using var host = new HeadlessHost();
        Assert.False(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), PhysicsQuery.AllLayers));

        // The old world's collider leaving its own index must not disturb the new one.
        BoxCollider fresh = TestBoxes.Make("fresh", new Vector3(0, 0, 5), Vector3.One);
        // Both old and fresh were the first box of their world, so a removal that went by position
        // in the index alone would take fresh out instead.
        old.Enabled = false;
        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(fresh, hit.Collider);
    }

    [Fact]
    public void Linecast_InstantiatedTemplate_CloneHasTheBoxAndIsHitWhereItIsPlaced()
    {
        using var host = new HeadlessHost();
        BoxCollider template = TestBoxes.Make("template", new Vector3(-30, 0, 0), Vector3.One);
        // Set after the component exists and away from the defaults, so a clone that did not carry
        // these values would show it in the distance.
        template.Center = new Vector3(0, 0, 1);
        template.Size = new Vector3(1, 1, 2);

        SceneObject clone = SceneObject.Instantiate(template.SceneObject, new Vector3(0, 0, 4), Quaternion.Identity);

        Assert.True(PhysicsQuery.Linecast(Vector3.Zero, new Vector3(0, 0, 10), out RaycastHit hit, PhysicsQuery.AllLayers));
        Assert.Same(clone, hit.SceneObject);
        // The clone's box is centred at z = 4 + 1 = 5 and is 2 long, so it starts at 4. Losing the
        // size would give 4.5, losing the centre 3, and losing both 3.5.
        Assert.Equal(4f, hit.Distance, 5);
    }

    [Fact]
    public void Linecast_SteadyState_AllocatesNothing()
    {
        using var host = new HeadlessHost();
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 50; i++)
        {
            // Five rows of ten boxes, at z = -7, -4, -1, 2 and 5, each box turned a little further
            // so that the query meets many angles.
            boxes.Add(TestBoxes.Make("b" + i, new Vector3((i % 10 * 2) - 10, 0, (i / 10 * 3) - 7), Vector3.One, rotation: TestBoxes.AboutY(i * 7f)));
        }

        int mask = LayerMask.GetMask("Obstacle");
        // A query before counting starts lets one-time work, such as building the index, stay out
        // of the measurement. The mask is made earlier for the same reason.
        PhysicsQuery.Linecast(new Vector3(-11, 0, -7), new Vector3(11, 0, -7), mask);
        int hits = 0;
        // Counts this thread only, so allocations made by other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Steps through z = -8 to 7. Five of the sixteen values run along a row and the others
            // pass between rows, since a turned unit box reaches at most 0.71 from its centre.
            // Hits and misses are therefore both measured.
            float z = -8 + (i % 16);
            if (PhysicsQuery.Linecast(new Vector3(-11, 0, z), new Vector3(11, 0, z), out RaycastHit hit, mask) && hit.Distance > 0f)
            {
                hits++;
            }
        }

        // Read before the assertions run, because those may allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a loop that allocates nothing because it finds nothing. The rows above
        // give 62 * 5 + 3 = 313 hits, well over the bound.
        Assert.True(hits > 100);
    }
}
