/*
 * Checks that a view list bound to a recycling scroll view shows the right items with only a few
 * cells. Each test gets a scene, a scroll view and a journal of shown cells from Setup, binds an
 * ObservableList through UIBindFactory, and then steps the host, since the binding fills the view
 * on a frame and not at the call. Results are read back from the scroll view's counts and indexes
 * and from the labels of the cells. The test owns the scene and disposes it with its using block.
 */
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Bind;

[Collection(GlobalStateCollection.Name)]
public sealed class LoopListBindTests
{
    /// <summary>A 600-unit-high recycling scroll view with 100-unit cells and no spacing: six cells in view.</summary>
    private static (UiScene Ui, LoopScrollRect Scroll, List<(Transform Cell, int Index)> Shown) Setup()
    {
        var ui = new UiScene();
        RectTransform view = ui.Element("Scroll", new Vector2(540f, 960f), new Vector2(800f, 600f));
        SceneObject contentObject = SceneObject.Create<RectTransform>("Content");
        contentObject.Transform.SetParent(view, worldPositionStays: false);
        var content = (RectTransform)contentObject.Transform;
        // Anchored and pivoted at the top edge, the content grows downwards, so the cell of index
        // i sits at about -100 * i and scrolling down raises the content's Y.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        SceneObject template = ListItems.Row("Cell", content);
        // The template is itself a child of the content, so it must be inactive or the tests that
        // filter on ActiveSelf would take it for a row.
        template.SetActive(false);
        LoopScrollRect scroll = view.SceneObject.AddComponent<LoopScrollRect>();
        scroll.Content = content;
        scroll.CellTemplate = template;
        scroll.Margin = 1;
        var shown = new List<(Transform, int)>();
        scroll.ItemShown += (cell, index) => shown.Add((cell, index));
        return (ui, scroll, shown);
    }

    private static IEnumerable<Transform> Children(Transform parent) => Enumerable.Range(0, parent.ChildCount).Select(parent.GetChild);

    private static float AnchoredY(Transform cell) => ((RectTransform)cell).AnchoredPosition.Y;

    [Fact]
    public void TenAddsInOneFrame_RefreshTheScrollViewOnceAFrameLater()
    {
        (UiScene ui, LoopScrollRect scroll, List<(Transform Cell, int Index)> shown) = Setup();
        using (ui)
        {
            var list = new ObservableList<ItemVm>();
            var factory = new UIBindFactory(null);
            factory.BindViewList<ItemVm, ItemView>(list, scroll);
            ui.Host.Step();
            shown.Clear();

            for (int i = 0; i < 10; i++)
            {
                list.Add(new ItemVm("item " + i));
            }

            // Nothing may reach the scroll view until a frame runs; otherwise ten adds would cost
            // ten refills.
            Assert.Empty(shown);
            Assert.Equal(0, scroll.TotalCount);

            ui.Host.Step();
            Assert.Equal(10, scroll.TotalCount);

            // One refill: every cell in view (six, a seventh partly, plus one of margin) reported once.
            Assert.Equal(Enumerable.Range(0, 8), shown.Select(s => s.Index));
            Assert.All(shown, s => Assert.Equal("item " + s.Index, ListItems.LabelOf(s.Cell)));

            ui.Host.RunFrames(3);
            Assert.Equal(8, shown.Count);
        }
    }

    [Fact]
    public void TenThousandItems_ScrolledToTheEnd_ReuseAFewCellsThatShowTheirItems()
    {
        (UiScene ui, LoopScrollRect scroll, _) = Setup();
        using (ui)
        {
            var list = new ObservableList<ItemVm>(Enumerable.Range(0, 10_000).Select(i => new ItemVm("row " + i)));
            var factory = new UIBindFactory(null);
            BindLoopViewList<ItemVm, ItemView> bind = factory.BindViewList<ItemVm, ItemView>(list, scroll);
            ui.Host.Step();

            // Forty stops, 25,000 units or 250 rows apart, leave no overlap between one view and
            // the next, so every step has to refill the cells.
            for (float y = 0f; y < 1_000_000f; y += 25_000f)
            {
                scroll.Content!.AnchoredPosition = new Vector2(0f, y);
                ui.Host.Step();
            }

            scroll.VerticalNormalizedPosition = 0f;
            ui.Host.Step();

            Assert.InRange(scroll.CellCount, 8, 10);
            // The content is 10,000 * 100 = 1,000,000 high, so the end lies at an offset of
            // 999,400 and row 9,994 is the first in view; one row of margin above makes it 9,993,
            // and there is none below.
            Assert.Equal(Enumerable.Range(9_993, 7), scroll.ShownIndexes);
            Assert.InRange(bind.Views.Count, 8, 10);
            // Reused cells need not be in index order among the children, so the last row is found
            // by its position; the half unit allows for float rounding near a million.
            Transform last = Children(scroll.Content!).First(c => c.SceneObject.ActiveSelf && AnchoredY(c) <= -9_999 * 100f + 0.5f);
            Assert.Equal("row 9999", ListItems.LabelOf(last));

            // An item changed while in view shows at once through its cell's view.
            list[9_999].Name.Value = "last row";
            Assert.Equal("last row", ListItems.LabelOf(last));
        }
    }

    [Fact]
    public void Clear_KeepsTheCellsAndABindAgainWorks()
    {
        (UiScene ui, LoopScrollRect scroll, _) = Setup();
        using (ui)
        {
            var first = new ObservableList<ItemVm>(Enumerable.Range(0, 20).Select(i => new ItemVm("a" + i)));
            var factory = new UIBindFactory(null);
            factory.BindViewList<ItemVm, ItemView>(first, scroll);
            ui.Host.Step();
            int cells = scroll.CellCount;

            factory.Reset();
            first[0].Name.Value = "not shown";
            var second = new ObservableList<ItemVm>(Enumerable.Range(0, 3).Select(i => new ItemVm("b" + i)));
            factory.BindViewList<ItemVm, ItemView>(second, scroll);
            ui.Host.Step();

            Assert.Equal(cells, scroll.CellCount);
            Assert.Equal([0, 1, 2], scroll.ShownIndexes);
            Transform content = scroll.Content!;
            // Y falls from the top row down, so descending order reads the labels from top to
            // bottom.
            string[] labels = Children(content).Where(c => c.SceneObject.ActiveSelf).OrderByDescending(c => AnchoredY(c)).Select(ListItems.LabelOf).ToArray();
            Assert.Equal(["b0", "b1", "b2"], labels);
        }
    }
}
