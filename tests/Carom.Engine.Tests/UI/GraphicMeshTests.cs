/*
 * Builds Image graphics in a UiFixture and checks the quads they produce, first as a mesh and then
 * as drawn. The sliced and filled tests call GetMesh and read positions in the image's own space,
 * centred on zero. The draw-list tests call Host.Step and read the backend's DrawList, where
 * positions are in world space and group alpha, tint and mesh modifiers have taken effect. Quads
 * are laid out as four vertices each, with vertices 0 and 2 at opposite corners, and the tests
 * index into the mesh on that basis.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.UI;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Tests.UI;

public sealed class GraphicMeshTests
{
    /// <summary>
    /// The texture is 100 pixels a side with four bytes per pixel, so a border in pixels reads
    /// directly as a hundredth of UV: 20 becomes 0.2.
    /// </summary>
    private static Sprite BorderedSprite(float border) =>
        Sprite.Create(new Texture("t", 100, 100, new byte[100 * 100 * 4]), border: new Vector4(border, border, border, border));

    /// <summary>
    /// The element is centred on (500, 500). A 200 by 100 image therefore runs from -100 to 100
    /// across in GetMesh, but from 400 to 600 in the draw list.
    /// </summary>
    private static Image MakeImage(UiFixture ui, Vector2 size)
    {
        RectTransform rt = ui.Element("Image", new Vector2(500f, 500f), size);
        return ui.Add<Image>(rt);
    }

    /// <summary>
    /// Reduces vertex coordinates to the sorted set of grid lines they lie on. Rounding comes
    /// before Distinct, so two cells whose shared edge differs by a float error still count as one
    /// line.
    /// </summary>
    private static float[] Distinct(IEnumerable<float> values) => [.. values.Select(v => System.MathF.Round(v, 3)).Distinct().Order()];

    /// <summary>
    /// Four grid lines each way give nine cells, and leaving the centre unfilled drops one. Each
    /// cell has its own four vertices and six indices, so nothing is shared between neighbours. The
    /// expected lines are the same in both cases, because the eight outer cells still touch all of
    /// them.
    /// </summary>
    [Theory]
    [InlineData(true, 9)]
    [InlineData(false, 8)]
    public void Sliced_NineCells_CornersKeepTheirSize(bool fillCenter, int quads)
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        image.Sprite = BorderedSprite(20f);
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;

        UIMesh mesh = image.GetMesh();

        Assert.Equal(quads * 4, mesh.VertexCount);
        Assert.Equal(quads * 6, mesh.Indices.Count);
        Assert.Equal([-100f, -80f, 80f, 100f], Distinct(mesh.Vertices.Select(v => v.Position.X)));
        Assert.Equal([-50f, -30f, 30f, 50f], Distinct(mesh.Vertices.Select(v => v.Position.Y)));
        // A border of 20 in 100 pixels puts the inner UV lines at 0.2 and 0.8, however wide the
        // image is.
        Assert.Equal([0f, 0.2f, 0.8f, 1f], Distinct(mesh.Vertices.Select(v => v.Uv.X)));
    }

    [Fact]
    public void Sliced_RectSmallerThanTwoBorders_ShrinksThemInProportion()
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(30f, 100f));
        image.Sprite = BorderedSprite(20f);
        image.Type = ImageType.Sliced;

        UIMesh mesh = image.GetMesh();

        // 20 + 20 borders in 30 units: each becomes 15; the empty centre column is left out.
        Assert.Equal([-15f, 0f, 15f], Distinct(mesh.Vertices.Select(v => v.Position.X)));
        // Two columns remain by three rows: the height of 100 has room for both 20-unit borders,
        // so only the horizontal ones shrink.
        Assert.Equal(6 * 4, mesh.VertexCount);
    }

    // Rounded-box sprites with their corners as borders, in rectangles whose middle is squeezed
    // (less than its texture pixels at the borders' scale), stretched, or both.
    [Theory]
    [InlineData(128, 44, 170f, 92f, 1f)]
    [InlineData(128, 44, 92f, 170f, 1f)]
    [InlineData(128, 44, 90f, 90f, 1f)]
    [InlineData(128, 44, 300f, 100f, 1.2f)]
    [InlineData(100, 20, 200f, 100f, 1f)]
    public void Sliced_SqueezedMiddle_NoSliceTakesMoreTexelsPerUnitThanTheBorders(int texture, float border, float width, float height, float multiplier)
    {
        // In the 170 by 92 case the borders take 88 of the 92 units of height, leaving 4 units for
        // a middle band of 40 texels. Showing the whole band there would pack ten texels into a
        // unit, against one in the borders. With a multiplier of 1.2 the borders shrink to about
        // 36.7 units, and the 26.7 left in a height of 100 would still hold 1.5 texels per unit,
        // above the 1.2 allowed.
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(width, height));
        image.Sprite = Sprite.Create(new Texture("t", texture, texture, new byte[texture * texture * 4]), border: new Vector4(border, border, border, border));
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = multiplier;

        UIMesh mesh = image.GetMesh();

        // One texture pixel per 1/multiplier units in the borders: no slice, the middle ones
        // included, may take more, or the renderer picks a smaller mipmap for it than for its
        // neighbours (a pill's blurred middle row standing out past its rounded ends).
        float densest = multiplier * 1.001f;
        // The sprite's middle band in UV, between the two borders. For 44 of 128 pixels it runs
        // from about 0.344 to 0.656.
        float lowBand = border / texture, highBand = 1f - (border / texture);
        // All nine cells must be present even when the middle is only 2 units wide, since the
        // checks below find the centre and corner by index.
        Assert.Equal(36, mesh.VertexCount);
        for (int q = 0; q < mesh.VertexCount; q += 4)
        {
            // Vertex q holds the lower position and q + 2 the upper one. A swapped pair would give
            // a negative size and fail the density checks.
            UIVertex min = mesh.Vertices[q], max = mesh.Vertices[q + 2];
            Vector2 size = max.Position - min.Position;
            // V falls as Y rises, so the differences are taken as absolute values before they are
            // turned into texels.
            float du = MathF.Abs(max.Uv.X - min.Uv.X) * texture, dv = MathF.Abs(max.Uv.Y - min.Uv.Y) * texture;
            Assert.True(du <= size.X * densest, $"quad {q / 4}: {du} texels across {size.X} units");
            Assert.True(dv <= size.Y * densest, $"quad {q / 4}: {dv} texels down {size.Y} units");
            // Stops the density rule from being met by simply making cells larger than the image;
            // the 0.001 only absorbs rounding.
            Assert.True(min.Position.X >= -width / 2f - 0.001f && max.Position.X <= width / 2f + 0.001f, $"quad {q / 4} leaves the rectangle across");
            Assert.True(min.Position.Y >= -height / 2f - 0.001f && max.Position.Y <= height / 2f + 0.001f, $"quad {q / 4} leaves the rectangle down");
        }

        // The middle cell shows the centre of the sprite's middle band, never a border's pixels.
        UIVertex centreMin = mesh.Vertices[16], centreMax = mesh.Vertices[18];
        // Quad 4, vertices 16 to 19, is the centre of the three by three grid. Its UV range may be
        // narrower than the band, but it must stay centred: 4 units at one texel each may show
        // about 4 of the 40 texels, around 0.5.
        Assert.Equal(0.5f, (centreMin.Uv.X + centreMax.Uv.X) / 2f, 4);
        Assert.Equal(0.5f, (centreMin.Uv.Y + centreMax.Uv.Y) / 2f, 4);
        foreach (float uv in new[] { centreMin.Uv.X, centreMax.Uv.X, centreMin.Uv.Y, centreMax.Uv.Y })
        {
            Assert.InRange(uv, lowBand - 0.0001f, highBand + 0.0001f);
        }

        // The corners keep their whole border of pixels.
        UIVertex cornerMin = mesh.Vertices[0], cornerMax = mesh.Vertices[2];
        // Quad 0 is a corner cell. Its V starts at 1 on the lower edge and falls to the band's
        // upper limit, while U rises from 0, so a trimmed border would show up in either
        // direction.
        Assert.Equal(0f, cornerMin.Uv.X, 4);
        Assert.Equal(lowBand, cornerMax.Uv.X, 4);
        Assert.Equal(highBand, cornerMax.Uv.Y, 4);
        Assert.Equal(1f, cornerMin.Uv.Y, 4);
    }

    /// <summary>
    /// The fill keeps a share of the rectangle, measured from the side the origin names, and cuts
    /// the UVs by the same share so that the picture is cropped, not squeezed. A quarter of 200
    /// units is 50: origin 0 keeps -100 to -50 with U from 0 to 0.25, and origin 1 keeps 50 to 100
    /// with U from 0.75 to 1. A vertical fill leaves U whole.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -100f, -50f, -50f, 50f, 0f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 50f, -50f, 100f, 50f, 0.75f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -100f, -50f, 100f, 0f, 0f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 1f, -100f, -50f, 100f, 50f, 0f, 1f)]
    public void Filled_CutsPositionsAndTextureInStep(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        UIMesh mesh = image.GetMesh();

        Assert.Equal(4, mesh.VertexCount);
        Assert.Equal(new Vector2(x0, y0), mesh.Vertices[0].Position);
        Assert.Equal(new Vector2(x1, y1), mesh.Vertices[2].Position);
        Assert.Equal(u0, mesh.Vertices[0].Uv.X, 4);
        Assert.Equal(u1, mesh.Vertices[2].Uv.X, 4);
    }

    /// <summary>
    /// An amount of zero must give an empty mesh, not a quad of no width.
    /// </summary>
    [Fact]
    public void Filled_AmountZero_DrawsNothing()
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillAmount = 0f;

        Assert.Equal(0, image.GetMesh().VertexCount);
    }

    [Fact]
    public void MeshModifier_ChangesReachTheDrawnVertices()
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        // The first step draws the image without a modifier, which fixes the starting point: the
        // left quarter begins at world x 400.
        ui.Host.Step();
        Assert.Equal(400f, ui.Host.Backend.DrawList.Vertices.Min(v => v.Position.X), 3);

        Mirror mirror = image.SceneObject.AddComponent<Mirror>();
        // Marks the mesh for rebuilding, so the next step runs the modifier that was added after
        // the first build.
        image.SetVerticesDirty();
        ui.Host.Step();

        // The left quarter, mirrored about the centre, is drawn as the right quarter.
        List<UIVertex> drawn = ui.Host.Backend.DrawList.Vertices;
        Assert.Equal(550f, drawn.Min(v => v.Position.X), 3);
        Assert.Equal(600f, drawn.Max(v => v.Position.X), 3);
        // One rebuild calls the modifier once. A second call would mirror the quad back to where
        // it began.
        Assert.Equal(1, mirror.Calls);
    }

    /// <summary>
    /// Image colour, tint and group alpha multiply per channel: red 1 x 0.5 = 0.5, green 0.5 x 1 =
    /// 0.5, alpha 0.8 x 0.5 = 0.4.
    /// </summary>
    [Fact]
    public void DrawList_GroupAlphaAndTint_MultiplyIntoTheVertexColour()
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        image.Color = new Carom.Engine.Rendering.Color(1f, 0.5f, 1f, 0.8f);
        ui.Add<CanvasGroup>(image.RectTransform).Alpha = 0.5f;
        image.Tint = new Carom.Engine.Rendering.Color(0.5f, 1f, 1f);

        ui.Host.Step();

        Carom.Engine.Rendering.Color c = ui.Host.Backend.DrawList.Vertices[0].Color;
        Assert.Equal(0.5f, c.R, 4);
        Assert.Equal(0.5f, c.G, 4);
        Assert.Equal(0.4f, c.A, 4);
        // The mesh itself keeps the plain image colour, so tint and group alpha enter only on the
        // way to the draw list.
        Assert.Equal(image.Color, image.GetMesh().Vertices[0].Color);
    }

    [Fact]
    public void DrawList_FullyTransparentGroup_DrawsNothingBelowIt()
    {
        using var ui = new UiFixture();
        Image image = MakeImage(ui, new Vector2(200f, 100f));
        // Parented to the image, so it falls under the same group although it has no CanvasGroup
        // of its own.
        Image child = ui.Add<Image>(ui.Element("Child", Vector2.Zero, new Vector2(10f, 10f), image.RectTransform));
        ui.Add<CanvasGroup>(image.RectTransform).Alpha = 0f;

        ui.Host.Step();

        Assert.Empty(ui.Host.Backend.DrawList.Graphics);
        Assert.NotNull(child);
    }

    /// <summary>Mirrors every vertex left-right about the rectangle's centre.</summary>
    public sealed class Mirror : UIBehaviour, IMeshModifier
    {
        /// <summary>
        /// Counts ModifyMesh runs, which lets a test tell one rebuild from several.
        /// </summary>
        public int Calls { get; private set; }

        /// <summary>
        /// Reflects X about the centre with 2 * cx - x, so with cx at 0 a vertex at -100 moves to
        /// 100. The indices stay as they are, which reverses the winding of the triangles.
        /// </summary>
        public void ModifyMesh(UIMesh mesh)
        {
            Calls++;
            float cx = RectTransform.Rect.Center.X;
            for (int i = 0; i < mesh.Vertices.Count; i++)
            {
                UIVertex v = mesh.Vertices[i];
                // The with expression makes a changed copy, so it has to be stored back into the
                // list to take effect.
                mesh.Vertices[i] = v with { Position = new Vector2((2f * cx) - v.Position.X, v.Position.Y) };
            }
        }
    }
}
