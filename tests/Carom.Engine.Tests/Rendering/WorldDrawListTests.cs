/*
 * Tests WorldDrawList, whose Build turns the scene's meshes, labels and sparks into items sorted
 * for drawing back to front on a buffer of a given size. Tests set the scene with MakeCamera and
 * Add, call Build, and read items by index; an item's First and Count mark its slice of the shared
 * Points. Expected pixels come from ProjectByHand, which uses the camera's matrices and none of
 * the list's output. Building again on the same list replaces its earlier contents, and several
 * tests use that to compare two scenes.
 */
using System;
using System.Linq;
using System.Numerics;
using Carom.Engine.Headless;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;

namespace Carom.Engine.Tests.Rendering;

public sealed class WorldDrawListTests
{
    /// <summary>
    /// The buffer size passed to Build: 0.8 of the 540 by 960 window in the buffer-size test, so
    /// the aspect is the same.
    /// </summary>
    private const int W = 432;
    private const int H = 768;

    [Theory]
    [InlineData(0.5f, 270, 480)]
    [InlineData(0.4f, 216, 384)]
    [InlineData(0.1f, 216, 384)]
    [InlineData(-3f, 216, 384)]
    [InlineData(1f, 540, 960)]
    [InlineData(1.7f, 540, 960)]
    [InlineData(float.NaN, 540, 960)]
    public void BufferSize_FollowsTheRenderScale_ClampedToFortyPercentAndWhole(float scale, int width, int height)
    {
        using var host = new HeadlessHost();
        // Starts from a scale that no row expects: 0.7 would give 378 by 672, so a later call that
        // was ignored would show.
        RenderScale.ResizeBuffers(0.7f, 0.7f);

        RenderScale.ResizeBuffers(scale, scale);

        Assert.InRange(RenderScale.WidthScale, RenderScale.Min, RenderScale.Max);
        // At the lower limit 540 and 960 become 216 and 384, which is what 0.1 and -3 must give as
        // well; 1.7 and NaN end at full size.
        Assert.Equal((width, height), WorldDrawList.BufferSizeFor(540, 960));
    }

    [Fact]
    public void BufferSize_TinyWindow_IsAtLeastOnePixel()
    {
        using var host = new HeadlessHost();
        RenderScale.ResizeBuffers(0.4f, 0.4f);

        // 0.4 of this window is 0.4 by 0.8 pixels, so without a lower bound a side could come out
        // as zero.
        Assert.Equal((1, 1), WorldDrawList.BufferSizeFor(1, 2));
    }

    [Theory]
    [InlineData(0, 10f, 0, 5f)]
    [InlineData(0, float.MaxValue, 0, float.MinValue)]
    [InlineData(1, 50f, 2, 90f)]
    [InlineData(2, 0.5f, 2, -0.5f)]
    [InlineData(2, -0.25f, 2, -3f)]
    [InlineData(0, -1f, 1, 100f)]
    public void SortKey_DrawsLowerLayersFirst_ThenFarBeforeNear(int firstLayer, float firstDepth, int secondLayer, float secondDepth)
    {
        // Items are drawn in ascending key order. The layer outranks any depth, so layer 0 at
        // depth -1 still precedes layer 1 at 100; within a layer the larger depth has the smaller
        // key, also across zero and among negatives.
        Assert.True(WorldDrawList.SortKey(firstLayer, firstDepth) < WorldDrawList.SortKey(secondLayer, secondDepth));
    }

    [Fact]
    public void Build_Balls_OrdersShadowsUnderBallsAndFarBallsFirst()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 10f, -10f));
        // The nearer ball is added first, since the camera stands at z = -10, so creation order
        // alone would give the wrong result.
        foreach (float z in new[] { -2f, 4f })
        {
            MeshRenderer ball = Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.5f, z), Color.White);
            ball.CastShadows = true;
        }

        var list = new WorldDrawList();

        // Each ball gives two items, a shadow and a sphere.
        Assert.Equal(4, list.Build(camera, W, H));
        Assert.Equal([WorldDrawItemKind.Shadow, WorldDrawItemKind.Shadow, WorldDrawItemKind.Sphere, WorldDrawItemKind.Sphere], Kinds(list));
        // Within each kind the lower index is drawn earlier and so must be the deeper one.
        Assert.True(list[0].Depth > list[1].Depth);
        Assert.True(list[2].Depth > list[3].Depth);
        Assert.True(list[2].Size < list[3].Size, "the far ball is drawn smaller");
    }

    [Fact]
    public void Build_BlockBehindAnother_IsDrawnFirst_AndTheNearOneCoversIt()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 6f, -12f));
        var far = Color.FromBytes(200, 0, 0);
        var near = Color.FromBytes(0, 0, 200);
        Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 3f), far).CastShadows = false;
        Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, -3f), near).CastShadows = false;
        var list = new WorldDrawList();

        int count = list.Build(camera, W, H);

        // Each block shows three faces (front, top and one side at most) and its outline; every
        // face and outline strip of the far block comes before every one of the near block.
        int lastFar = -1, firstNear = count;
        for (int i = 0; i < count; i++)
        {
            Assert.True(list[i].Kind is WorldDrawItemKind.Polygon or WorldDrawItemKind.Edge, $"item {i} is a {list[i].Kind}");
            // Shading may change how bright a face is, so a block is recognised by its stronger
            // channel, red for the far one, and not by an exact colour.
            if (list[i].Color.R > list[i].Color.B)
            {
                lastFar = i;
            }
            else
            {
                firstNear = Math.Min(firstNear, i);
            }
        }

        // If no item of the far block were found, lastFar would still be -1 and the order check
        // after this would pass without meaning.
        Assert.InRange(lastFar, 0, count - 1);
        Assert.True(lastFar < firstNear, $"far faces end at {lastFar}, near faces start at {firstNear}");
    }

    public static TheoryData<string, Vector3, bool, int> Outlines => new()
    {
        // what, camera position, orthographic, faces seen (each seen face's edges to unseen faces make the outline)
        { "straight ahead and above: top and front", new Vector3(0f, 6f, -12f), false, 2 },
        { "from a corner above: top, front and a side", new Vector3(7f, 8f, -9f), false, 3 },
        { "orthographic from straight above: the top alone", new Vector3(0f, 20f, 0f), true, 1 },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Build_Cube_FadesItsOutlineOutward_AlongEveryEdgeBetweenASeenAndAnUnseenFace(string what, Vector3 cameraAt, bool orthographic, int faces)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(cameraAt);
        if (orthographic)
        {
            // Looking straight down (forward, +Z, turned to -Y), the sides exactly edge on.
            camera.Projection = Projection.Orthographic;
            camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        }

        MeshRenderer cube = Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0f), Color.FromBytes(220, 200, 90));
        cube.CastShadows = false;
        // Three different side lengths, so that swapping two axes would move the corners.
        cube.Transform.LocalScale = new Vector3(2f, 1f, 1.5f);
        var list = new WorldDrawList();
        int count = list.Build(camera, W, H);

        // The block's corners on the screen, by hand: each strip starts on the segment between two of them.
        var corners = new Vector2[8];
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the side on X, Y and Z: 5 is binary 101 and gives (0.5,
            // -0.5, 0.5).
            var unit = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            corners[i] = ProjectByHand(camera, Vector3.Transform(unit, cube.Transform.LocalToWorldMatrix));
            // Adds up to the mean of the eight projected corners, a point inside the outline that
            // serves below to tell outward from inward.
            centre += corners[i] / 8f;
        }

        int polygons = 0, strips = 0;
        for (int i = 0; i < count; i++)
        {
            WorldDrawItem item = list[i];
            if (item.Kind == WorldDrawItemKind.Polygon)
            {
                polygons++;
                continue;
            }

            Assert.Equal(WorldDrawItemKind.Edge, item.Kind);
            strips++;
            // Points 0 and 1 lie on the block's edge; 3 is the outer point beside 0, and 2 the one
            // beside 1.
            Vector2[] p = list.Points.Slice(item.First, item.Count).ToArray();
            Assert.Equal(4, p.Length);
            Assert.True(Array.FindIndex(corners, c => Vector2.Distance(c, p[0]) < 0.01f) >= 0, $"{what}: strip {strips} does not start at a corner");
            Assert.True(Array.FindIndex(corners, c => Vector2.Distance(c, p[1]) < 0.01f) >= 0, $"{what}: strip {strips} does not end at a corner");

            // The outer side is the edge moved outward by the strip's width, away from the block.
            Vector2 along = Vector2.Normalize(p[1] - p[0]);
            Vector2 shift = p[3] - p[0];
            Assert.Equal(WorldDrawList.EdgePixels, shift.Length(), 0.001f);
            Assert.Equal(0f, Vector2.Dot(shift, along), 0.001f);
            // The same shift at both ends, together with the right angle checked above, makes the
            // strip a rectangle.
            Assert.True(Vector2.Distance(p[2] - p[1], shift) < 0.001f, $"{what}: strip {strips} is not a band of even width");
            // Compares the shift with the direction from the block's centre to the middle of the
            // edge; a positive product means that it points away.
            Assert.True(Vector2.Dot(shift, ((p[0] + p[1]) / 2f) - centre) > 0f, $"{what}: strip {strips} fades inward");

            // It takes the colour of a face of the block, and comes after every face it borders.
            Rgba32 color = item.Color;
            // The search covers only items before this strip, so a face of the right colour that
            // is drawn later would not count.
            Assert.Contains(Enumerable.Range(0, i).Select(j => list[j]), f => f.Kind == WorldDrawItemKind.Polygon && f.Color.Equals(color));
        }

        // Faces turned away or exactly edge on must give no polygon, which is why the view from
        // straight above expects a single one.
        Assert.True(polygons == faces, $"{what}: {polygons} faces");

        // Two seen faces make a six-sided outline (a box seen from a corner too), one face its four sides.
        Assert.True(strips == (faces == 1 ? 4 : 6), $"{what}: {strips} strips");
    }

    [Fact]
    public void Build_ShapesOtherThanCubes_HaveNoOutlineStrips()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(3f, 8f, -9f));
        foreach (PrimitiveMesh mesh in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Plane, PrimitiveMesh.Quad })
        {
            MeshRenderer shape = Add(mesh, new Vector3(0f, 0.5f, 0f), Color.White);
            shape.CastShadows = true;
        }

        MeshRenderer tall = Add(PrimitiveMesh.Cylinder, new Vector3(2f, 1f, 1f), Color.White);
        var list = new WorldDrawList();
        int count = list.Build(camera, W, H);

        // Five shapes stand in the scene, so more than five items shows that the check for edges
        // has real content to look through.
        Assert.True(count > 5);
        Assert.DoesNotContain(WorldDrawItemKind.Edge, Kinds(list));
    }

    [Fact]
    public void Build_LabelOnABlock_IsAnchoredAtTheBlocksProjectedCentre_AndDrawnOverIt()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(4f, 20f, -14f));
        MeshRenderer block = Add(PrimitiveMesh.Cube, new Vector3(3f, 0.5f, 2f), Color.Gray);
        block.CastShadows = false;
        WorldText label = block.SceneObject.AddComponent<WorldText>();
        label.Text = "120";
        var list = new WorldDrawList();

        int count = list.Build(camera, W, H);

        // Labels go over everything else in this scene, so the text must be the last item.
        ref readonly WorldDrawItem text = ref list[count - 1];
        Assert.Equal(WorldDrawItemKind.Label, text.Kind);
        Assert.Equal("120", text.Text);
        // The label sits on the block's own object, so its anchor is that object's position, which
        // is also the cube's centre.
        Vector2 expected = ProjectByHand(camera, block.Transform.Position);
        Assert.Equal(expected.X, text.Centre.X, 0.01f);
        Assert.Equal(expected.Y, text.Centre.Y, 0.01f);

        // The label sits inside the outline of the block's faces on screen.
        (Vector2 min, Vector2 max) = Bounds(list, WorldDrawItemKind.Polygon);
        Assert.InRange(text.Centre.X, min.X, max.X);
        Assert.InRange(text.Centre.Y, min.Y, max.Y);
    }

    public static TheoryData<string, float, float, float> OutsideTheView => new()
    {
        { "far to the left", -60f, 0.5f, 0f },
        { "far to the right", 60f, 0.5f, 0f },
        { "behind the camera", 0f, 0.5f, -40f },
        { "beyond the top of the view", 0f, 0.5f, 200f },
    };

    [Theory]
    [MemberData(nameof(OutsideTheView))]
    public void Build_ObjectOutsideTheView_IsCulled_WithItsShadowAndLabel(string where, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 10f, -10f));
        MeshRenderer seen = Add(PrimitiveMesh.Sphere, new Vector3(0f, 0.5f, 0f), Color.White);
        seen.CastShadows = true;
        var list = new WorldDrawList();
        // The baseline with one visible ball, which gives a shadow and a sphere.
        int alone = list.Build(camera, W, H);
        foreach (PrimitiveMesh mesh in new[] { PrimitiveMesh.Sphere, PrimitiveMesh.Cube, PrimitiveMesh.Cylinder })
        {
            MeshRenderer hidden = Add(mesh, new Vector3(x, y, z), Color.White);
            hidden.CastShadows = true;
            hidden.SceneObject.AddComponent<WorldText>().Text = "99";
        }

        // An equal count means that nothing of the three added objects got in: no body, no shadow
        // and no label.
        Assert.True(alone == list.Build(camera, W, H), where);
        // The count alone could hide an exchange of one item for another, so the kinds are
        // compared too.
        Assert.Equal([WorldDrawItemKind.Shadow, WorldDrawItemKind.Sphere], Kinds(list));
    }

    /// <summary>
    /// A cylinder reaches from -1 to 1 on its own Y axis, so a scale of 0.01 makes it 0.02 units
    /// tall. The last row shows that the size on screen decides and not the scale: just as flat,
    /// but close to the camera, it needs its side.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Cylinders => new()
    {
        // what, camera position, cylinder scale, side faces expected
        { "a flat disc seen from above", new Vector3(0f, 10f, -10f), new Vector3(1f, 0.01f, 1f), false },
        { "a flat disc seen from high above", new Vector3(0f, 30f, -2f), new Vector3(3f, 0.01f, 3f), false },
        { "a tall cylinder seen from above", new Vector3(0f, 10f, -10f), Vector3.One, true },
        { "a thin disc seen nearly edge on", new Vector3(0f, 1.5f, -12f), new Vector3(6f, 0.2f, 6f), true },
        { "a flat disc right before the camera", new Vector3(0f, 1f, -2f), new Vector3(1f, 0.01f, 1f), true },
    };

    [Theory]
    [MemberData(nameof(Cylinders))]
    public void Build_Cylinder_DrawsItsSideOnlyWhenItIsAPixelTallOrMore(string what, Vector3 cameraAt, Vector3 scale, bool sides)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(cameraAt);
        MeshRenderer cylinder = Add(PrimitiveMesh.Cylinder, Vector3.Zero, Color.White);
        cylinder.Transform.LocalScale = scale;
        var list = new WorldDrawList();

        int count = list.Build(camera, W, H);

        // With its side the top is one polygon of every rim point and a side face is a quad;
        // without, the cylinder is its top alone, one disc.
        int tops = 0, faces = 0, discs = 0;
        for (int i = 0; i < count; i++)
        {
            if (list[i].Kind == WorldDrawItemKind.Disc)
            {
                discs++;
                continue;
            }

            Assert.Equal(WorldDrawItemKind.Polygon, list[i].Kind);
            if (list[i].Count == 12)
            {
                tops++;
            }
            else if (list[i].Count == 4)
            {
                faces++;
            }
        }

        // There must be exactly one top, whichever of its two forms was drawn.
        Assert.True(tops + discs == 1, $"{what}: {tops} polygon tops and {discs} discs");
        Assert.True(faces == count - 1, $"{what}: {count - 1 - faces} items neither top nor side");
        // With a side, at least three of its faces are expected and the top has to be the polygon;
        // without one, the disc must be all there is.
        Assert.True(sides ? faces >= 3 && tops == 1 : faces == 0 && discs == 1, $"{what}: {faces} side faces, {discs} discs");
    }

    [Theory]
    [InlineData(0f, 10f, -10f)]
    [InlineData(0f, 30f, -2f)]
    [InlineData(3f, 1.5f, -12f)]
    [InlineData(-1f, 1.2f, -2f)]
    [InlineData(0.5f, 0.3f, -20f)]
    public void Build_CylinderOfAnyHeight_LeavesItsSideOutOnlyWhenEveryRimPointMovesLessThanAPixel(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(x, y, z));
        MeshRenderer cylinder = Add(PrimitiveMesh.Cylinder, Vector3.Zero, Color.White);
        // Vectors are multiplied from the left here, so the view comes first and the projection
        // second. The cast matters: 432 / 768 in whole numbers would be 0.
        Matrix4x4 viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(W / (float)H);
        var list = new WorldDrawList();
        int checkedNearThePixel = 0;
        // Each height is 15 percent above the last, so about fifty steps cover the range from
        // 0.0005 to 0.6 and stay dense where the side is close to one pixel tall.
        for (float height = 0.0005f; height < 0.6f; height *= 1.15f)
        {
            cylinder.Transform.LocalScale = new Vector3(2f, height, 1.5f);
            Matrix4x4 toScreen = cylinder.Transform.LocalToWorldMatrix * viewProjection;

            // The side's height on screen at each of the twelve rim points, measured here.
            float tallest = 0f;
            bool behind = false;
            for (int i = 0; i < 12; i++)
            {
                float angle = i * MathF.Tau / 12f;
                var rim = new Vector3(MathF.Cos(angle) * 0.5f, 0f, MathF.Sin(angle) * 0.5f);
                // The same rim point at the bottom and at the top of the cylinder; the distance
                // between the two on screen is the height of the side there.
                Vector4 low = Vector4.Transform(new Vector4(rim with { Y = -1f }, 1f), toScreen);
                Vector4 high = Vector4.Transform(new Vector4(rim with { Y = 1f }, 1f), toScreen);
                // With W at or below zero the point is not in front of the camera and its screen
                // position means nothing, so such a cylinder is expected to keep its side.
                behind |= low.W <= 1e-5f || high.W <= 1e-5f;
                // The buffer's centre is not added and Y is not flipped, because only the distance
                // between the two points is used.
                var a = new Vector2(low.X / low.W * W / 2f, low.Y / low.W * H / 2f);
                var b = new Vector2(high.X / high.W * W / 2f, high.Y / high.W * H / 2f);
                // The tallest point decides: one rim point that moves a full pixel is enough to
                // need the side.
                tallest = MathF.Max(tallest, Vector2.Distance(a, b));
            }

            if (MathF.Abs(tallest - 1f) < 0.01f)
            {
                // Too close to the pixel for two roundings to agree.
                continue;
            }

            // Counts heights that come out between half a pixel and two, say 0.8 or 1.3, so the
            // end of the test can tell that the sweep really tried the threshold.
            checkedNearThePixel += tallest is > 0.5f and < 2f ? 1 : 0;
            int count = list.Build(camera, W, H);
            bool sides = false;
            for (int i = 0; i < count; i++)
            {
                // A disc has four points as well, so the count identifies a side face only
                // together with the kind.
                sides |= list[i].Kind == WorldDrawItemKind.Polygon && list[i].Count == 4;
            }

            Assert.True(sides == (behind || tallest >= 1f), $"height {height}: side {tallest} px tall, drawn {sides}");
        }

        Assert.True(checkedNearThePixel > 0, "the sweep should cross the pixel");
    }

    public static TheoryData<string, Vector3, Vector3, Vector3> FlatDiscs => new()
    {
        // what, camera position, disc centre, disc scale
        { "a ball's disc in the middle", new Vector3(0f, 40f, -35f), new Vector3(0f, 0.03f, 0f), new Vector3(1.25f, 0.01f, 1.25f) },
        { "near the view's corner", new Vector3(0f, 40f, -35f), new Vector3(-11f, 0.03f, 14f), new Vector3(1.25f, 0.01f, 1.25f) },
        { "wide and close", new Vector3(0f, 12f, -6f), new Vector3(2f, 0f, 1f), new Vector3(4f, 0.01f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(FlatDiscs))]
    public void Build_FlatDisc_IsOneQuadOnTheSquareRoundIt_TouchingTheRimItReplaces(string what, Vector3 cameraAt, Vector3 centre, Vector3 scale)
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(cameraAt);
        Color color = Color.FromBytes(200, 60, 60).WithAlpha(0.35f);
        MeshRenderer cylinder = Add(PrimitiveMesh.Cylinder, centre, color);
        cylinder.Transform.LocalScale = scale;
        var list = new WorldDrawList();

        // The disc's height stays under a pixel in each row, so the side is left out and the top
        // is the single item.
        Assert.Equal(1, list.Build(camera, W, H));
        WorldDrawItem disc = list[0];
        Assert.Equal(WorldDrawItemKind.Disc, disc.Kind);
        Assert.Equal(4, disc.Count);
        // An alpha of 0.35 is 89.25 of 255 and is stored as 89.
        Assert.Equal(89, disc.Color.A);
        ReadOnlySpan<Vector2> quad = list.Points.Slice(disc.First, 4);

        // The corners are the square's round the top, in order round it.
        Vector3 top = centre + new Vector3(0f, scale.Y, 0f);
        // The cylinder's radius is 0.5 before scaling, so a scale of 1.25 gives a half side of
        // 0.625.
        Vector3 rx = new(scale.X * 0.5f, 0f, 0f), rz = new(0f, 0f, scale.Z * 0.5f);
        Vector3[] corners = [top - rx - rz, top + rx - rz, top + rx + rz, top - rx + rz];
        for (int i = 0; i < 4; i++)
        {
            Vector2 expected = ProjectByHand(camera, corners[i]);
            Assert.True(Vector2.Distance(expected, quad[i]) < 0.01f, $"{what}: corner {i} at {quad[i]}, expected {expected}");
        }

        // The rim touches the middle of each side in the world; on the screen that point lies on the
        // quad's side, and every rim point lies inside the quad: the disc drawn in it covers what the
        // polygon did.
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i], b = quad[(i + 1) % 4];
            Vector2 touch = ProjectByHand(camera, (corners[i] + corners[(i + 1) % 4]) * 0.5f);
            // The cross product divided by the length of the side is the distance in pixels from
            // the point to the line through a and b.
            Assert.True(MathF.Abs(Cross(b - a, touch - a)) / Vector2.Distance(a, b) < 0.01f, $"{what}: side {i} misses the rim");
        }

        // The sign tells which way the quad winds on the screen, so the inside test below holds
        // for either direction.
        float turn = MathF.Sign(Cross(quad[1] - quad[0], quad[2] - quad[1]));
        // 24 points are 15 degrees apart and include the four where the rim touches the square.
        for (int k = 0; k < 24; k++)
        {
            float angle = k * MathF.Tau / 24f;
            Vector2 rim = ProjectByHand(camera, top + (rx * MathF.Cos(angle)) + (rz * MathF.Sin(angle)));
            for (int i = 0; i < 4; i++)
            {
                // A point inside lies on the same side of all four edges. The small negative limit
                // allows for rounding where the rim touches an edge and the product is close to
                // zero.
                Assert.True(turn * Cross(quad[(i + 1) % 4] - quad[i], rim - quad[i]) >= -0.01f, $"{what}: rim point {k} outside side {i}");
            }
        }
    }

    [Fact]
    public void Build_BlockWhoseCentreIsJustLeftOfTheView_IsKept()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 10f, -10f));
        float x = 0f;
        // Moves left in steps of 0.05 until the centre has crossed the buffer's left border, so it
        // ends up outside by less than one step.
        while (ProjectByHand(camera, new Vector3(x, 0.5f, 0f)).X >= 0f)
        {
            x -= 0.05f;
        }

        Add(PrimitiveMesh.Cube, new Vector3(x, 0.5f, 0f), Color.White).CastShadows = false;
        var list = new WorldDrawList();

        Assert.True(list.Build(camera, W, H) > 0);
        (Vector2 min, Vector2 max) = Bounds(list, WorldDrawItemKind.Polygon);
        // The block lies across the border, so culling by its centre alone would wrongly drop it.
        Assert.True(min.X < 0f && max.X > 0f, $"the block spans {min.X} to {max.X}");
    }

    [Fact]
    public void Build_WithSparks_DrawsEachAsAStreakOverTheBlockItFliesFrom_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 30f, -20f));
        Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0f), Color.Gray).CastShadows = false;
        var list = new WorldDrawList();
        // The block's items without sparks, which must stay unchanged in number and come first
        // once sparks are added.
        int blockItems = list.Build(camera, W, H);

        Sparks.Emit(new Vector3(0f, 0.5f, -0.5f), Color.White, 5);
        host.Step();
        int items = list.Build(camera, W, H);

        Assert.Equal(blockItems + 5, items);
        for (int i = 0; i < items; i++)
        {
            // Checks both directions: nothing before blockItems may be a spark, and everything
            // from there on must be one.
            Assert.True((i >= blockItems) == (list[i].Kind == WorldDrawItemKind.Spark), $"item {i} of {items} is a {list[i].Kind}");
        }

        // Builds once more before the counter is read, so the measured loop starts with storage
        // that has already been used.
        list.Build(camera, W, H);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            Sparks.Emit(new Vector3(0f, 0.5f, -0.5f), Color.White, 5);
            host.Step();
            // Sparks of earlier bursts may still be alive, so the list can get longer during the
            // loop and must still allocate nothing.
            list.Build(camera, W, H);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Build_FloorWithGrid_IsDrawnUnderEverything()
    {
        using var host = new HeadlessHost();
        Camera camera = MakeCamera(new Vector3(0f, 10f, -10f));
        // The cube is added before the floor, so it is the layer and not the order of creation
        // that puts the floor underneath.
        Add(PrimitiveMesh.Cube, new Vector3(0f, 0.5f, 0f), Color.White).CastShadows = true;
        var floorMaterial = new Material { Color = Color.Gray };
        floorMaterial.SetColor("_GridColor", Color.White);
        MeshRenderer floor = Add(PrimitiveMesh.Plane, Vector3.Zero, Color.Gray);
        // Replaces the plain material that Add assigned with the one that carries a grid colour.
        floor.SharedMaterial = floorMaterial;
        var list = new WorldDrawList();

        int count = list.Build(camera, W, H);

        Assert.Equal(WorldDrawItemKind.Polygon, list[0].Kind);
        Assert.Equal(WorldDrawList.FloorLayer, list[0].Layer);
        int lines = 0;
        int lastFloor = 0;
        // Starts at 1 because item 0 is the floor's own polygon, checked above.
        for (int i = 1; i < count; i++)
        {
            if (list[i].Layer == WorldDrawList.FloorLayer)
            {
                Assert.Equal(WorldDrawItemKind.Line, list[i].Kind);
                lines++;
                lastFloor = i;
            }
        }

        Assert.Equal(18, lines);
        // The first item after the floor and its lines is the cube's shadow, so shadows fall on
        // top of the grid.
        Assert.Equal(WorldDrawItemKind.Shadow, list[lastFloor + 1].Kind);
    }

    /// <summary>
    /// The Z part of the 3D cross product: its sign tells on which side of a the vector b lies, and
    /// its size is the area that the two span.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Camera MakeCamera(Vector3 position)
    {
        var eye = new SceneObject("Camera");
        eye.Transform.Position = position;
        // Must follow the position, from which the direction to the origin is worked out.
        eye.Transform.LookAt(Vector3.Zero);
        return eye.AddComponent<Camera>();
    }

    private static MeshRenderer Add(PrimitiveMesh mesh, Vector3 position, Color color)
    {
        var item = new SceneObject(mesh.ToString());
        item.Transform.Position = position;
        MeshRenderer renderer = item.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each object gets a material of its own, so one object's colour cannot change another's.
        // Shadows are left for the caller to set.
        renderer.SharedMaterial = new Material { Color = color };
        return renderer;
    }

    private static WorldDrawItemKind[] Kinds(WorldDrawList list)
    {
        var kinds = new WorldDrawItemKind[list.Count];
        for (int i = 0; i < kinds.Length; i++)
        {
            kinds[i] = list[i].Kind;
        }

        return kinds;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(WorldDrawList list, WorldDrawItemKind kind)
    {
        // Starts inverted, and stays so when no item of the kind exists, which makes the callers'
        // range checks fail instead of passing on nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Kind == kind)
            {
                foreach (Vector2 p in list.Points.Slice(list[i].First, list[i].Count))
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
        }

        return (min, max);
    }

    /// <summary>The buffer pixel of a world point, from the camera's matrices: what a label's anchor must be.</summary>
    private static Vector2 ProjectByHand(Camera camera, Vector3 point)
    {
        // The point must lie in front of the camera, since the division by W below is not guarded.
        Vector4 clip = Vector4.Transform(new Vector4(point, 1f), camera.ViewMatrix * camera.ProjectionMatrix(W / (float)H));
        // After the division the view spans -1 to 1 on both axes. Y is flipped because buffer rows
        // count downward: a point straight ahead gives (216, 384), and the top of the view gives
        // row 0.
        return new Vector2(((clip.X / clip.W) + 1f) * 0.5f * W, (1f - (clip.Y / clip.W)) * 0.5f * H);
    }
}
