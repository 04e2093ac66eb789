/*
 * Checks how a UIBindFactory keeps scene objects in step with an observable list: rows cloned from
 * a template, children already placed in the scene, clones of a plain component, and the options
 * of a dropdown. In the template tests child 0 of the container is the hidden template and the
 * rows follow it, so row n sits at child n + 1. The tests change the list and read the labels back
 * without stepping a frame, which means the bindings must update the scene immediately. Tests
 * about messages read them from a log sandbox or capture.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Observable;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Bind;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Bind;

/// <summary>
/// Shares the collection that keeps these classes from running in parallel, as some tests here
/// switch the static Log.EnableSaveToFile.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ListBindTests
{
    /// <summary>
    /// Gives a container whose only child is the template row, the state a view list expects to be
    /// bound to. The caller owns the scene and must dispose it.
    /// </summary>
    private static (UiScene Ui, Transform Content) Container()
    {
        var ui = new UiScene();
        RectTransform content = ui.Element("Content", new Vector2(540f, 960f), new Vector2(800f, 1200f));
        ListItems.Row("Template", content);
        return (ui, content);
    }

    /// <summary>
    /// Reads the rows in child order and skips the template at index 0: three children give the
    /// indices 1 and 2. The container must hold at least the template, since a negative count makes
    /// Range throw.
    /// </summary>
    private static string[] Labels(Transform content) =>
        Enumerable.Range(1, content.ChildCount - 1).Select(i => ListItems.LabelOf(content.GetChild(i))).ToArray();

    [Fact]
    public void BindViewList_InsertRemoveClear_MirrorsBehindTheHiddenTemplate()
    {
        (UiScene ui, Transform content) = Container();
        using (ui)
        {
            ItemVm a = new("a"), b = new("b"), c = new("c");
            var list = new ObservableList<ItemVm>([a, b]);
            var factory = new UIBindFactory(null);
            BindViewList<ItemVm, ItemView> bind = factory.BindViewList<ItemVm, ItemView>(list, content);
            SceneObject template = content.GetChild(0).SceneObject;

            // Binding itself hides the template, so it never appears as a row.
            Assert.False(template.ActiveSelf);
            Assert.Equal(["a", "b"], Labels(content));

            // List index 0 must land at child 1, behind the template and not before it.
            list.Insert(0, c);
            Assert.Equal(["c", "a", "b"], Labels(content));
            Assert.Same(template, content.GetChild(0).SceneObject);

            // The views are kept in list order; after the insert, "a" is at index 1.
            View viewOfA = bind.Wrappers[0].ExistViews[1];
            SceneObject rowOfA = viewOfA.Go!;
            list.RemoveAt(1);
            // The row is gone within the same frame, with no step in between.
            Assert.True(rowOfA.IsDestroyed);
            Assert.Equal(["c", "b"], Labels(content));

            // The removed view no longer listens: a later change of its model reaches nothing.
            Assert.Equal(0, viewOfA.Binding.ClearableCount);
            a.Name.Value = "changed";

            list.Clear();
            Assert.Equal(1, content.ChildCount);
            Assert.Same(template, content.GetChild(0).SceneObject);
            Assert.False(template.ActiveSelf);
            Assert.Empty(bind.Wrappers[0].ExistViews);
        }
    }

    [Fact]
    public void BindViewList_Replace_KeepsTheSceneObjectAndRebindsTheView()
    {
        (UiScene ui, Transform content) = Container();
        using (ui)
        {
            ItemVm a = new("a"), d = new("d");
            var list = new ObservableList<ItemVm>([a]);
            new UIBindFactory(null).BindViewList<ItemVm, ItemView>(list, content);
            SceneObject row = content.GetChild(1).SceneObject;

            // Replacing an item reuses the row's scene object and only swaps the view model. The
            // view has to drop its listener on the old item, or "stale" would overwrite "d".
            list.SetItem(0, d);
            a.Name.Value = "stale";

            Assert.Same(row, content.GetChild(1).SceneObject);
            Assert.Equal(["d"], Labels(content));
            d.Name.Value = "fresh";
            Assert.Equal(["fresh"], Labels(content));
        }
    }

    [Fact]
    public void BindViewList_ResetThenBoundAgainInTheSameFrame_ShowsOnlyTheNewList()
    {
        (UiScene ui, Transform content) = Container();
        using (ui)
        {
            using var log = new LogSandbox();
            // The assertion further down reads the log file, so messages have to be written there.
            Carom.Framework.Services.Logging.Log.EnableSaveToFile = true;
            var factory = new UIBindFactory(null);
            factory.BindViewList<ItemVm, ItemView>(new ObservableList<ItemVm>([new("a"), new("b")]), content);

            // No frame runs between the reset and the new binding. The old rows must already have
            // left the container, or the new binding would find more than the template and log the
            // child count message.
            factory.Reset();
            factory.BindViewList<ItemVm, ItemView>(new ObservableList<ItemVm>([new("x")]), content);

            Assert.Equal(["x"], Labels(content));
            Assert.DoesNotContain(log.ReadLogFileLines(), l => l.Contains("_content.childCount 只能有一个", StringComparison.Ordinal));
            // The second binding took the cached object back, so one is active and none is left in
            // the cache.
            Assert.Equal(1, factory.ClearableCount);
            Assert.Equal(0, factory.CachedBindCount);
        }
    }

    /// <summary>
    /// The single template shows items with tag 0 only, so a row's place is the number of shown
    /// items before it and not its list index.
    /// </summary>
    [Fact]
    public void BindViewList_ItemOfAnotherTag_IsNotShownByASingleTemplate()
    {
        (UiScene ui, Transform content) = Container();
        using (ui)
        {
            var list = new ObservableList<ItemVm>([new("zero"), new("one", tag: 1), new("also zero")]);
            new UIBindFactory(null).BindViewList<ItemVm, ItemView>(list, content);
            Assert.Equal(["zero", "also zero"], Labels(content));

            // Items of another tag take no place among the rows, wherever they are in the list.
            list.Insert(0, new ItemVm("one again", tag: 1));
            // The list is now one again, first zero, zero, one, also zero; index 1 becomes the
            // first row because the item before it is hidden.
            list.Insert(1, new ItemVm("first zero"));
            Assert.Equal(["first zero", "zero", "also zero"], Labels(content));
            // Removing a hidden item must not take away any row.
            list.RemoveAt(0);
            // Index 2 held the hidden "one", so this replacement adds a row between "zero" and
            // "also zero".
            list.SetItem(2, new ItemVm("now zero"));
            Assert.Equal(["first zero", "zero", "now zero", "also zero"], Labels(content));
            // The opposite case: a shown item is replaced by a hidden one, and its row goes.
            list.SetItem(1, new ItemVm("hidden", tag: 1));
            Assert.Equal(["first zero", "now zero", "also zero"], Labels(content));
        }
    }

    [Fact]
    public void BindIpairs_MixedChildren_BindsTheNumberedOnesInChildOrder()
    {
        var ui = new UiScene();
        using (ui)
        {
            RectTransform root = ui.Element("Skills", new Vector2(540f, 960f), new Vector2(800f, 800f));
            ListItems.Row("skill[0]", root);
            ListItems.Row("title", root);
            ListItems.Row("skill[1]", root);
            var list = new ObservableList<ItemVm>([new("first"), new("second"), new("ignored")]);
            var factory = new UIBindFactory(null);

            // The "?" stands for the number in the child's name. "title" does not match and keeps
            // its text, and the third item finds no child and is left out.
            BindIpairsViewList<ItemVm, ItemView> bind = factory.BindIpairs<ItemVm, ItemView>(list, root, "skill[?]");

            Assert.Equal(2, bind.Views.Count);
            Assert.Equal("first", ListItems.LabelOf(root.GetChild(0)));
            Assert.Equal("from the asset", ListItems.LabelOf(root.GetChild(1)));
            Assert.Equal("second", ListItems.LabelOf(root.GetChild(2)));
            Assert.Same(root.GetChild(2).SceneObject, bind.Views[1].Go);

            // Structure changes are not followed; the items themselves are.
            list.Insert(0, new ItemVm("new"));
            // After the insert, index 1 holds the item that was first, and its view is still the
            // one on child 0.
            list[1].Name.Value = "renamed";
            Assert.Equal("renamed", ListItems.LabelOf(root.GetChild(0)));

            // Cleared, the pre-placed children stay and can be bound again.
            factory.Reset();
            // The view no longer listens after the reset, so the label keeps the last text it was
            // given.
            list[1].Name.Value = "after reset";
            Assert.Equal("renamed", ListItems.LabelOf(root.GetChild(0)));
            Assert.Equal(3, root.ChildCount);
            factory.BindIpairs<ItemVm, ItemView>(new ObservableList<ItemVm>([new("again 0"), new("again 1")]), root, "skill[?]");
            Assert.Equal("again 0", ListItems.LabelOf(root.GetChild(0)));
            Assert.Equal("again 1", ListItems.LabelOf(root.GetChild(2)));
        }
    }

    /// <summary>
    /// Surplus items are ignored, but each matching child needs an item: "skill[1]" asks a one-item
    /// list for index 1, and the binding throws.
    /// </summary>
    [Fact]
    public void BindIpairs_ListShorterThanTheChildren_FailsOutOfRange()
    {
        var ui = new UiScene();
        using (ui)
        {
            RectTransform root = ui.Element("Skills", new Vector2(540f, 960f), new Vector2(800f, 800f));
            ListItems.Row("skill[0]", root);
            ListItems.Row("skill[1]", root);
            var factory = new UIBindFactory(null);
            Assert.Throws<ArgumentOutOfRangeException>(() => factory.BindIpairs<ItemVm, ItemView>(new ObservableList<ItemVm>([new("only")]), root, "skill[?]"));
        }
    }

    [Fact]
    public void BindIpairs_NameWithoutThePattern_LogsTheAssertion()
    {
        var ui = new UiScene();
        using (ui)
        {
            using var log = new LogSandbox();
            Carom.Framework.Services.Logging.Log.EnableSaveToFile = true;
            RectTransform root = ui.Element("Skills", new Vector2(540f, 960f), new Vector2(800f, 800f));
            // The name lacks the "[?]" part. That is reported as an assertion in the log and does
            // not throw; the empty list and childless root keep other messages out of the way.
            new UIBindFactory(null).BindIpairs<ItemVm, ItemView>(new ObservableList<ItemVm>(), root, "skill");
            Assert.Contains(log.ReadLogFileLines(), l => l.Contains("[A]skill not match (skill[?]) pattern.", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void BindList_PlainComponent_ClonesTheTemplatePerItemAfterAReset()
    {
        (UiScene ui, Transform content) = Container();
        using (ui)
        {
            using var log = new LogCapture();
            Image template = content.GetChild(0).SceneObject.GetComponent<Image>()!;
            var list = new ObservableList<string>(["one", "two"]);
            var factory = new UIBindFactory(null);
            var destroyed = new List<string>();
            // The first callback fills a new clone from its item; the second is told the item
            // whose clone is being destroyed.
            BindList<Image, string> bind = factory.BindList<Image, string>(template, list,
                (clone, item) => clone.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value = item,
                (_, item) => destroyed.Add(item));

            Assert.Equal(["one", "two"], Labels(content));
            list.Add("three");
            list.RemoveAt(0);
            Assert.Equal(["two", "three"], Labels(content));
            Assert.Equal(["one"], destroyed);

            // Replacing is not supported for plain components: a warning is logged and the row
            // still reads "two", although the list now holds "replaced".
            list.SetItem(0, "replaced");
            Assert.Equal(["two", "three"], Labels(content));
            Assert.Equal(1, log.Count(Carom.Engine.Platform.EngineLogLevel.Warning, "default bind list not support replace"));

            // Reused after a reset: the kept handler is reset first, so the old clones go.
            factory.Reset();
            // After the reset the clones stay in place but no longer follow the list.
            list.Add("unseen");
            Assert.Equal(["two", "three"], Labels(content));
            BindList<Image, string> again = factory.BindList<Image, string>(template, list,
                (clone, item) => clone.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value = item);
            Assert.Same(bind, again);
            // Binding again builds the rows from the list as it is now, so the earlier replacement
            // and the item added in between both appear.
            Assert.Equal(["replaced", "three", "unseen"], Labels(content));
            Assert.Same(template.SceneObject, content.GetChild(0).SceneObject);
        }
    }

    /// <summary>
    /// A plain object is refused with two logged assertions and an exception, before the list is
    /// subscribed to.
    /// </summary>
    [Fact]
    public void BindList_NotAComponent_LogsAndFails()
    {
        using var log = new LogSandbox();
        Carom.Framework.Services.Logging.Log.EnableSaveToFile = true;
        var factory = new UIBindFactory(null);

        Assert.Throws<InvalidOperationException>(() => factory.BindList(new object(), new ObservableList<int>([1])));

        string[] lines = log.ReadLogFileLines();
        Assert.Contains(lines, l => l.Contains("[A]typeof(TObject) Is not SubclassOf(typeof(Component))", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("[A]can not find IBindList of System.Object", StringComparison.Ordinal));
        Assert.Equal(0, factory.ClearableCount);
    }

    [Fact]
    public void BindDropDown_OptionsAndChoice_FollowTheViewModelBothWays()
    {
        var ui = new UiScene();
        using (ui)
        {
            Dropdown dropdown = ui.Add<Dropdown>("Levels");
            var options = new ObservableList<OptionData>([new("Easy"), new("Normal"), new("Hard")]);
            var chosen = new ObservableProperty<int>(0);
            new UIBindFactory(null).BindDropDown(dropdown, chosen, options);

            Assert.Equal(["Easy", "Normal", "Hard"], dropdown.Options.Select(o => o.Text));
            options.RemoveAt(1);
            Assert.Equal(["Easy", "Hard"], dropdown.Options.Select(o => o.Text));
            // The choice is an index into the shortened list, so 1 now means "Hard".
            dropdown.Value = 1;
            Assert.Equal(1, chosen.Value);
            chosen.Value = 0;
            Assert.Equal(0, dropdown.Value);
        }
    }
}
