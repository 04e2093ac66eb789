/*
 * Checks how anchors, pivot, anchored position and size delta turn into a rectangle in world
 * space. Most tests build elements in a UiFixture and read WorldRect after changing a property,
 * with no host step in between, so the rectangle must be current on each read. The last test takes
 * the same fields from a prefab file instead.
 */
using System.Numerics;
using Carom.Engine.Content;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The size is the anchor span times the parent's size, plus sizeDelta; the pivot then sits at
    /// the anchor point plus anchoredPosition. In the last row the width is 1000 - 100 = 900 and x
    /// is 600 - 450 = 150; the pivot is on the top edge at y 600, so the bottom is 600 - 60 = 540.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect inside a 1000 x 800 parent at (100, 200)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200f, 100f), new Rect(500f, 550f, 200f, 100f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100f, 200f, 1000f, 800f) },
        { new(0f, 0f), new(1f, 1f), new(0.5f, 0.5f), new(5f, -5f), new(-30f, -30f), new Rect(120f, 210f, 970f, 770f) }, // stretch, insets 10/20 left-right, 20/10 bottom-top
        { new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -20f), new(300f, 50f), new Rect(110f, 930f, 300f, 50f) }, // top-left corner
        { new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-10f, 10f), new(100f, 100f), new Rect(990f, 210f, 100f, 100f) }, // bottom-right corner
        { new(0f, 0.5f), new(1f, 0.5f), new(0.5f, 1f), new(0f, 0f), new(-100f, 60f), new Rect(150f, 540f, 900f, 60f) }, // horizontal stretch, pivot at the top
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void WorldRect_AnchorsPivotAndSize_PlaceTheRectInsideTheParent(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var ui = new UiFixture();
        // Centred on (600, 600), which puts the parent's lower left corner at (100, 200), the
        // origin the expected values count from.
        RectTransform parent = ui.Element("Parent", new Vector2(600f, 600f), new Vector2(1000f, 800f));
        RectTransform child = ui.Element("Child", Vector2.Zero, Vector2.One, parent);
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = size;

        Rect r = child.WorldRect;

        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void WorldRect_ParentResized_StretchedChildFollows()
    {
        using var ui = new UiFixture();
        RectTransform parent = ui.Element("Parent", new Vector2(500f, 500f), new Vector2(400f, 400f));
        RectTransform child = ui.Element("Child", Vector2.Zero, Vector2.One, parent);
        // The insets go left, bottom, right, top. The parent covers 300 to 700 both ways, so the
        // child runs from 310 to 670 across and 320 to 660 up.
        child.Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new Rect(310f, 320f, 360f, 340f), child.WorldRect);

        parent.SizeDelta = new Vector2(600f, 400f);

        // The parent now spans 200 to 800 across. The insets hold, so the child's left edge moves
        // to 210 and its width grows by the full 200.
        Assert.Equal(new Rect(210f, 320f, 560f, 340f), child.WorldRect);
    }

    /// <summary>
    /// Writing the world position must feed back into AnchoredPosition, or the next layout would
    /// undo the move. The bottom edge is 1400 less half the height of 80, so 1360.
    /// </summary>
    [Fact]
    public void Position_SetDirectly_MovesTheAnchoredPositionBySameAmount()
    {
        using var ui = new UiFixture();
        RectTransform rt = ui.Element("Toast", new Vector2(540f, 900f), new Vector2(200f, 80f));

        rt.Position = new Vector3(540f, 1400f, 0f);

        Assert.Equal(new Vector2(540f, 1400f), rt.AnchoredPosition);
        Assert.Equal(1360f, rt.WorldRect.Y, 3);
    }

    [Fact]
    public void ContentFile_RectTransformFields_AreSetAndLaidOut()
    {
        using var content = new ContentSandbox();
        content.Write("Assets/Ui/Panel.prefab", """
            {
              "name": "Panel",
              "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [40, 60], "sizeDelta": [300, 120] } },
              "children": [
                { "name": "Fill", "transform": { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [0.5, 1], "sizeDelta": [0, 0] } } }
              ]
            }
            """);

        // Instantiate makes a live object from the loaded prefab, and the layout is read from that
        // object.
        SceneObject panel = SceneObject.Instantiate(ContentLoader.Load<SceneObject>("Assets/Ui/Panel.prefab")!);
        var fill = (RectTransform)panel.Transform.Find("Fill")!;

        Assert.IsType<RectTransform>(panel.Transform);
        // The local rectangle's X and Y depend on the pivot, which the file does not set for
        // "Fill", so they are zeroed and only the size is compared: half of 300 by all of 120.
        Assert.Equal(new Rect(0f, 0f, 150f, 120f), fill.Rect with { X = 0f, Y = 0f });
        Assert.Equal(new Rect(40f, 60f, 150f, 120f), fill.WorldRect);
    }
}
