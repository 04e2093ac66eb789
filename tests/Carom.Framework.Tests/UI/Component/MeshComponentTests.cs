/*
 * Checks the meshes that custom graphics build, down to single vertices. ImageFlip is tried on
 * PointGraphic, whose whole mesh is one known point, and FillSlicedImage on the bar made by
 * SlicedBar, whose quads Columns reduces to three horizontal extents. The last test covers the
 * opposite case, a graphic with no mesh that must still take pointer hits.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class MeshComponentTests
{
    /// <summary>
    /// A mirrored coordinate is twice the centre less the old one. With the pivot in the middle the
    /// centre is (0, 0), so 40 becomes -40; with the pivot at 0 it is (50, 25), so x is 100 - 40 =
    /// 60 and y is 50 - 20 = 30.
    /// </summary>
    [Theory]
    [InlineData(FlipType.Both, 0.5f, 40f, 20f, -40f, -20f)]
    [InlineData(FlipType.Horizontally, 0.5f, 40f, 20f, -40f, 20f)]
    [InlineData(FlipType.Vertically, 0.5f, 40f, 20f, 40f, -20f)]
    [InlineData(FlipType.Nothing, 0.5f, 40f, 20f, 40f, 20f)]
    [InlineData(FlipType.Both, 0f, 40f, 20f, 60f, 30f)] // pivot at the corner: the centre is (50, 25)
    public void ImageFlip_MirrorsVerticesAboutTheRectangleCentre(FlipType flip, float pivot, float x, float y, float expectedX, float expectedY)
    {
        using var ui = new UiScene();
        RectTransform rt = ui.Element("Point", new Vector2(300f, 300f), new Vector2(100f, 50f));
        rt.Pivot = new Vector2(pivot, pivot);
        PointGraphic graphic = rt.SceneObject.AddComponent<PointGraphic>();
        graphic.Point = new Vector2(x, y);
        ImageFlip mirror = rt.SceneObject.AddComponent<ImageFlip>();
        Assert.Equal(new Vector2(x, y), graphic.GetMesh().Vertices[0].Position);

        mirror.FlipType = flip;

        UIVertex v = graphic.GetMesh().Vertices[0];
        Assert.Equal(new Vector2(expectedX, expectedY), v.Position);
        Assert.Equal(new Vector2(0.25f, 0.75f), v.Uv);
    }

    [Fact]
    public void FillSlicedImage_HalfFromTheLeft_KeepsTheLeftBorderAndCutsTheRightAway()
    {
        using var ui = new UiScene();
        FillSlicedImage image = SlicedBar(ui, fillAmount: 0.5f, origin: 0);
        List<UIVertex> vertices = image.GetMesh().Vertices;

        // Nine quads of four vertices: cut parts shrink to zero width but stay in the mesh.
        Assert.Equal(36, vertices.Count);
        // The bar spans -200 to 200, so half the fill ends at x = 0; the 34-unit borders end at
        // -166 and begin at 166.
        List<(float Left, float Right)> columns = Columns(vertices);
        Assert.Equal((-200f, -166f), columns[0]); // the left border, whole
        Assert.Equal((-166f, 0f), columns[1]); // the centre, cut at the fill end
        Assert.Equal((166f, 166f), columns[2]); // the right border, cut to nothing

        // The cut centre column's texture ends proportionally: halfway through the centre of the picture.
        float rightU = vertices.Skip(12).Take(12).Max(v => v.Uv.X);
        // The centre of the picture runs from u = 34/96 to 62/96, and half of it ends at 48/96 =
        // 0.5.
        Assert.Equal(0.5f, rightU, 4);
        Assert.Equal(image.GetMesh().Indices.Take(6), [0, 1, 2, 2, 3, 0]);
        Assert.Equal(new Vector2(-200f, -100f), vertices[0].Position); // bottom-left first
        Assert.Equal(new Vector2(-200f, -66f), vertices[1].Position); // then top-left
    }

    /// <summary>
    /// For origin 0 the visible end is -200 + 400 * fill, so 0.25 gives -100. Leaving out the
    /// centre drops one quad, from 36 vertices to 32.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, true, 36, 200f)]
    [InlineData(0.5f, 1, true, 36, 200f)] // other origins are not cut
    [InlineData(0.25f, 0, false, 32, -100f)]
    [InlineData(0f, 0, true, 36, -200f)]
    public void FillSlicedImage_FillAmountOriginAndCentre_DecideTheMesh(float fillAmount, int origin, bool fillCenter, int vertexCount, float rightmostVisible)
    {
        using var ui = new UiScene();
        FillSlicedImage image = SlicedBar(ui, fillAmount, origin);
        image.FillCenter = fillCenter;
        List<UIVertex> vertices = image.GetMesh().Vertices;

        Assert.Equal(vertexCount, vertices.Count);
        // Columns of zero width are left out, as a right border cut to nothing can still report x
        // = 166; with no column left, the bar's left edge stands for an empty bar.
        float right = Columns(vertices).Where(c => c.Right > c.Left).Select(c => c.Right).DefaultIfEmpty(-200f).Max();
        Assert.Equal(rightmostVisible, right);
    }

    [Fact]
    public void FillSlicedImage_WithoutSprite_DrawsAsAPlainImage()
    {
        using var ui = new UiScene();
        FillSlicedImage image = ui.Add<FillSlicedImage>("Bar", size: new Vector2(400f, 200f));
        Assert.Equal(4, image.GetMesh().VertexCount);
    }

    [Fact]
    public void Empty4Raycast_DrawsNothingButTakesHits()
    {
        using var ui = new UiScene();
        // This picture fills the canvas behind the area, so if the area took no hits the ray would
        // find the picture instead.
        ui.Add<Image>("Back", size: new Vector2(1080f, 1920f));
        Empty4Raycast area = ui.Add<Empty4Raycast>("Area", size: new Vector2(200f, 200f));
        Assert.Equal(0, area.GetMesh().VertexCount);

        Vector2 screen = ui.Canvas.Scaling.CanvasToScreen(new Vector2(540f, 960f), ui.Host.Backend.ScreenHeight);
        Assert.Same(area, EventSystem.Raycast(screen, out _, out _));
    }

    private static FillSlicedImage SlicedBar(UiScene ui, float fillAmount, int origin)
    {
        // A 96-pixel picture with 34-pixel borders on every side, at 100 pixels per unit: borders of 34 units.
        var texture = new Texture("Frame", 96, 96, new byte[96 * 96 * 4]);
        FillSlicedImage image = ui.Add<FillSlicedImage>("Bar", size: new Vector2(400f, 200f));
        image.Sprite = Sprite.Create(texture, border: new Vector4(34f, 34f, 34f, 34f));
        image.FillAmount = fillAmount;
        image.FillOrigin = origin;
        return image;
    }

    /// <summary>The x extent of each of the three columns of quads (quads are written column by column).</summary>
    private static List<(float Left, float Right)> Columns(List<UIVertex> vertices)
    {
        var columns = new List<(float, float)>();
        int at = 0;
        for (int col = 0; col < 3; col++)
        {
            // With 32 vertices the middle column lacks its centre quad, so the columns hold 12, 8
            // and 12 vertices; a fixed step of 12 would mix the columns.
            int quads = col == 1 && vertices.Count == 32 ? 2 : 3;
            IEnumerable<UIVertex> column = vertices.Skip(at).Take(quads * 4);
            columns.Add((column.Min(v => v.Position.X), column.Max(v => v.Position.X)));
            at += quads * 4;
        }

        return columns;
    }

    /// <summary>A graphic whose mesh is one vertex at <see cref="Point"/>.</summary>
    public sealed class PointGraphic : Graphic
    {
        public Vector2 Point { get; set; }

        /// <summary>
        /// The texture point is off centre on both axes, so a flip that also mirrored the UVs would
        /// be noticed.
        /// </summary>
        protected override void OnPopulateMesh(UIMesh target) => target.AddVertex(Point, Color, new Vector2(0.25f, 0.75f));
    }
}
