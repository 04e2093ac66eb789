/*
 * Checks scrolling, clipping and automatic layout by building small canvases and reading back the
 * resulting rectangles, draw list and raycast hits. The scrolling tests share one list builder,
 * which lays the canvas out before it returns, so they start at the top of a list with known
 * sizes. Input tests then drag with a simulated pointer and advance the host, while the layout
 * tests build their own box and force one layout pass before asserting. Canvas y grows upwards, so
 * scrolling down the list raises the content's anchored y.
 */
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.Tests.UI;

public sealed class ScrollAndLayoutTests
{
    /// <summary>A 600 x 400 viewport at (240..840, 700..1100) with a mask, and a 1000-tall content of ten 100-tall rows anchored to its top.</summary>
    private static (ScrollRect Scroll, RectTransform Content, List<Image> Rows) List(UiFixture ui)
    {
        RectTransform view = ui.Element("View", new Vector2(540f, 900f), new Vector2(600f, 400f));
        ui.Add<Image>(view);
        ui.Add<RectMask2D>(view);
        RectTransform content = ui.Element("Content", Vector2.Zero, Vector2.Zero, view);
        // Anchored across the top edge with its pivot there too, the content takes the viewport's
        // width and grows downwards, so an anchored y of 0 means the top of the list is in view.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        ui.Add<VerticalLayoutGroup>(content);
        // The content's own size delta is zero; the fitter supplies the height from the rows'
        // preferred heights, 10 x 100 = 1000.
        ui.Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var rows = new List<Image>();
        for (int i = 0; i < 10; i++)
        {
            RectTransform row = ui.Element("Row" + i, Vector2.Zero, new Vector2(600f, 100f), content);
            ui.Add<LayoutElement>(row).PreferredHeight = 100f;
            rows.Add(ui.Add<Image>(row));
        }

        ScrollRect scroll = ui.Add<ScrollRect>(view);
        scroll.Content = content;
        scroll.Viewport = view;
        // Sizes are only known after a layout pass. Without it the tests would start from a
        // content that has not yet been given its 1000 units.
        Canvas.ForceUpdateCanvases();
        return (scroll, content, rows);
    }

    /// <summary>
    /// The content can travel 1000 - 400 = 600 units. Position 1 is the top and 0 the bottom, so
    /// the offset is (1 - normalized) x 600, and 0.5 gives 300.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 600f)]
    [InlineData(0.5f, 300f)]
    public void NormalizedPosition_Set_MovesTheContentBetweenItsEnds(float normalized, float expectedOffset)
    {
        using var ui = new UiFixture();
        (ScrollRect scroll, RectTransform content, _) = List(ui);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = normalized;

        Assert.Equal(expectedOffset, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Drawing_ScrolledList_ClipsRowsOutsideTheViewport()
    {
        using var ui = new UiFixture();
        (ScrollRect scroll, _, List<Image> rows) = List(ui);
        scroll.VerticalNormalizedPosition = 0.5f; // rows 3 to 6 show
        ui.Host.Step();

        List<Graphic> drawn = ui.Host.Backend.DrawList.Graphics;

        Assert.DoesNotContain(rows[0], drawn);
        Assert.Contains(rows[3], drawn);
        Assert.Contains(rows[6], drawn);
        Assert.DoesNotContain(rows[9], drawn);
        // A command may go without a clip, but one that has a clip must use exactly the viewport's
        // rectangle.
        Assert.All(ui.Host.Backend.DrawList.Commands, c => Assert.True(!c.HasClip || c.Clip == new Rect(240f, 700f, 600f, 400f)));
    }

    [Fact]
    public void Raycast_PointOutsideTheViewport_DoesNotHitClippedRows()
    {
        using var ui = new UiFixture();
        (_, _, List<Image> rows) = List(ui);

        // Row 5 lies below the viewport (its centre at y = 550) until scrolled there.
        Graphic? hit = EventSystem.Raycast(ui.Canvas.Scaling.CanvasToScreen(new Vector2(540f, 550f), 960), out _, out _);
        // The control case: y = 1050 is the middle of row 0, which spans 1000 to 1100. It shows
        // that the first ray missed because of the mask and not because rows cannot be hit.
        Graphic? inside = EventSystem.Raycast(ui.Canvas.Scaling.CanvasToScreen(new Vector2(540f, 1050f), 960), out _, out _);

        Assert.Null(hit);
        Assert.Same(rows[0], inside);
    }

    [Fact]
    public void Drag_UpAndRelease_ScrollsReportsAndGlidesToAStop()
    {
        using var ui = new UiFixture();
        (ScrollRect scroll, RectTransform content, _) = List(ui);
        var reports = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reports.Add);

        // The pointer rises 200 units and the button is released at the end, so the content should
        // be about 200 up, with one unit of tolerance below.
        ui.Drag(new Vector2(540f, 800f), new Vector2(540f, 1000f), steps: 5);
        float afterDrag = content.AnchoredPosition.Y;
        ui.Host.Advance(2.0);

        Assert.True(afterDrag >= 199f, $"the content follows the pointer ({afterDrag})");
        Assert.True(content.AnchoredPosition.Y > afterDrag, "inertia carries it on after release");
        Assert.True(content.AnchoredPosition.Y <= 600.01f, "it stops inside the end");
        // The velocity must reach exactly zero, not merely become small, or the list would go on
        // moving and reporting.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(reports.Count > 2);
        // The list started at 1, the top, so a last report below 1 shows that the reported value
        // follows the scroll.
        Assert.True(reports[^1].Y < 1f);
    }

    [Fact]
    public void Drag_PastTheTop_ResistsThenSpringsBack()
    {
        using var ui = new UiFixture();
        (ScrollRect scroll, RectTransform content, _) = List(ui);

        // The button stays down so that the stretched state can be read before the spring starts.
        // A content that followed freely would reach -200; resistance must keep it short of that.
        ui.Drag(new Vector2(540f, 1000f), new Vector2(540f, 800f), steps: 4, release: false);
        float pulled = content.AnchoredPosition.Y;
        Assert.True(pulled < 0f && pulled > -200f, $"pulled past the end with resistance ({pulled})");
        Assert.True(scroll.VerticalNormalizedPosition > 1f);

        ui.Host.Backend.Input.ReleaseButton();
        ui.Host.Advance(1.5);

        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void VerticalLayout_WithIgnoredChildAndFitter_StacksTheOthersAndSizesToThem()
    {
        using var ui = new UiFixture();
        RectTransform box = ui.Element("Box", new Vector2(540f, 1000f), new Vector2(500f, 10f));
        // With the pivot at the top edge, the fitter's new height extends downwards and the top
        // stays at y = 1000.
        box.Pivot = new Vector2(0.5f, 1f);
        VerticalLayoutGroup group = ui.Add<VerticalLayoutGroup>(box);
        // Left, right, top and bottom. The children therefore start at x = 290 + 10 = 300 and are
        // 500 - 10 - 20 = 470 wide.
        group.Padding = new RectOffset(10f, 20f, 30f, 40f);
        group.Spacing = 5f;
        ui.Add<ContentSizeFitter>(box).VerticalFit = FitMode.PreferredSize;
        var children = new List<RectTransform>();
        float[] heights = [100f, 50f, 70f];
        foreach (float h in heights)
        {
            RectTransform c = ui.Element("C" + children.Count, Vector2.Zero, new Vector2(10f, 10f), box);
            ui.Add<LayoutElement>(c).PreferredHeight = h;
            children.Add(c);
        }

        // Neither of the next two children may add height or spacing. The hidden one is 500 tall,
        // so counting it would be obvious in the box's height.
        RectTransform ignored = ui.Element("Badge", new Vector2(7f, 8f), new Vector2(33f, 33f), box);
        ui.Add<LayoutElement>(ignored).IgnoreLayout = true;
        RectTransform inactive = ui.Element("Hidden", Vector2.Zero, new Vector2(10f, 500f), box);
        inactive.SceneObject.SetActive(false);

        Canvas.ForceUpdateCanvases();

        // 30 + 100 + 5 + 50 + 5 + 70 + 40 = 300 tall, its top staying at 1000.
        Assert.Equal(new Rect(290f, 700f, 500f, 300f), box.WorldRect);
        // The first child's top is 1000 - 30 = 970, so its bottom is 870. The next lies 5 + 50
        // lower at 815, and the last 5 + 70 lower at 740.
        Assert.Equal(new Rect(300f, 870f, 470f, 100f), children[0].WorldRect);
        Assert.Equal(new Rect(300f, 815f, 470f, 50f), children[1].WorldRect);
        Assert.Equal(new Rect(300f, 740f, 470f, 70f), children[2].WorldRect);
        Assert.Equal(new Vector2(33f, 33f), ignored.Rect.Size);
        Assert.Equal(new Vector2(7f, 8f), ignored.AnchoredPosition);
    }

    [Fact]
    public void VerticalLayout_TextChild_TakesItsWrappedHeight()
    {
        using var ui = new UiFixture();
        RectTransform box = ui.Element("Box", new Vector2(540f, 1000f), new Vector2(100f, 1000f));
        ui.Add<VerticalLayoutGroup>(box);
        // The label starts at one unit square, so its wrapped height is only right if the layout
        // gives it the box's width before asking how tall it is.
        RectTransform label = ui.Element("Label", Vector2.Zero, Vector2.One, box);
        Text text = ui.Add<Text>(label);
        text.FontSize = 20f;
        text.Value = "hello world again";

        Canvas.ForceUpdateCanvases();

        // Headless metrics: 10 per character, 24 per line; "hello" / "world" / "again".
        Assert.Equal(100f, label.Rect.Width);
        Assert.Equal(72f, label.Rect.Height, 3);
    }
}
