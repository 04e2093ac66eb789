/*
 * Checks the life of windows in the UI manager: opening, stacking by level, reuse of single
 * windows, binding to a view model, hiding and closing. Fixture registers the window classes, and
 * each test opens some of them, either with ui.Open, which returns the loaded window, or with
 * OpenAsync when the loading phase itself matters. Results are read from the windows' journals,
 * from OpenedViews, which keeps opening order, and from Stack, which gives the drawing order on
 * the canvas. Loading moves only when the host is stepped, so a test can act while a window is
 * still loading.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Carom.Engine.Platform;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class UIManagerTests
{
    private static WindowFixture Fixture()
    {
        // A class must be registered before it is opened; OpenAsync throws for one that is not.
        var ui = new WindowFixture();
        ui.Register<JournalWindow>();
        ui.Register<CommonWindow>();
        ui.Register<PopWindow>();
        ui.Register<ToastWindow>();
        ui.Register<FullScreenWindow>();
        ui.Register<BrokenPathWindow>();
        ui.Register<MissingAssetWindow>();
        return ui;
    }

    [Fact]
    public void OpenAsync_FreshWindow_StartsShowsBeforeTheCallerThenSetsTheViewModel()
    {
        using WindowFixture ui = Fixture();
        var vm = new TestVm();
        IProgressResult<float, View> result = ui.Manager.OpenAsync<JournalWindow>(vm);
        // The window is listed as soon as OpenAsync returns, before its scene object exists, so it
        // can be taken from the list here.
        var window = (JournalWindow)ui.Manager.OpenedViews[0];
        // Writes into the window's own journal, which puts the caller's callback in one sequence
        // with the window's hooks.
        result.Callbackable().OnCallback(_ => window.Journal.Add("caller"));

        Assert.False(result.IsDone);
        Assert.Null(window.Go);
        Assert.True(ui.Host.RunUntil(() => result.IsDone, 30));

        // The callback runs after OnShow but before OnVmChange, so a caller gets a window that is
        // visible and not yet bound to its model.
        Assert.Equal(["w.Start", "w.OnShow", "caller", "w.OnVmChange"], window.Journal);
        Assert.Equal(1f, result.Progress);
        Assert.Same(ui.Canvas.Transform, window.Go!.Transform.Parent);
        Assert.Equal("TestWindow", window.Go.Name);
        Assert.Equal("title", window.Title!.Value);
        Assert.Same(window.Go.Transform.Find("Button")!.SceneObject, window.ButtonObject);
        Assert.Same(window, ui.Manager.Get<JournalWindow>());
    }

    [Fact]
    public void OpenAsync_WithoutViewModel_NeverRunsOnVmChange()
    {
        using WindowFixture ui = Fixture();
        JournalWindow window = ui.Open<JournalWindow>();
        // OnVmChange is absent because the window was opened without a model; starting and showing
        // do not depend on one.
        Assert.Equal(["w.Start", "w.OnShow"], window.Journal);
    }

    [Fact]
    public void SetSceneObject_MissingChild_LogsAndStillFillsTheOtherMembers()
    {
        using WindowFixture ui = Fixture();
        using var log = new LogCapture();
        BrokenPathWindow window = ui.Open<BrokenPathWindow>();

        Assert.NotNull(window.First);
        Assert.Null(window.Missing);
        // The Icon object is found but has no Slider, so the member stays null, and Last, which
        // follows it, is still filled.
        Assert.Null(window.WrongKind);
        Assert.NotNull(window.Last);
        // The missing path is logged once, and the next assertion requires the class and member
        // name in an error too, so the faulty declaration can be found.
        Assert.Equal(1, log.Count(EngineLogLevel.Error, "Panel/Nowhere not found"));
        Assert.Contains(log.TextsAt(EngineLogLevel.Error), t => t.Contains("BrokenPathWindow.Missing", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpenAsync_PopWhileToastAndFullScreenAreOpen_GoesDirectlyBelowTheLowerOfThem(bool fullScreenFirst)
    {
        using WindowFixture ui = Fixture();
        JournalWindow common = ui.Open<CommonWindow>();
        JournalWindow first = fullScreenFirst ? ui.Open<FullScreenWindow>() : ui.Open<ToastWindow>();
        JournalWindow second = fullScreenFirst ? ui.Open<ToastWindow>() : ui.Open<FullScreenWindow>();
        // Opened last, yet it must not land on top: its level places it under both windows that
        // are already open.
        JournalWindow pop = ui.Open<PopWindow>();

        // The toast goes below the full-screen window whichever opened first.
        JournalWindow toast = fullScreenFirst ? second : first;
        JournalWindow full = fullScreenFirst ? first : second;
        // Both orders of opening must give the same stack, so the level and not the time of
        // opening decides between these windows.
        Assert.Equal([common, pop, toast, full], Stack(ui));
    }

    [Fact]
    public void OpenAsync_CommonWhileOnlyCommonsAreOpen_GoesOnTop()
    {
        using WindowFixture ui = Fixture();
        JournalWindow a = ui.Open<CommonWindow>();
        JournalWindow b = ui.Open<CommonWindow>();
        // JournalWindow is single and CommonWindow is not, but that makes no difference to the
        // stacking: the newest goes on top.
        JournalWindow c = ui.Open<JournalWindow>();
        Assert.Equal([a, b, c], Stack(ui));
    }

    [Fact]
    public void OpenAsync_SingleReopenedWhileLoading_CompletesAtOnceWithTheLoadingWindow()
    {
        using WindowFixture ui = Fixture();
        IProgressResult<float, View> first = ui.Manager.OpenAsync<JournalWindow>(null);
        IProgressResult<float, View> second = ui.Manager.OpenAsync<JournalWindow>(null);

        // The second call completes first, with a window whose scene object is still null. Code
        // that reopens a single window must therefore not take a finished result to mean a loaded
        // window.
        Assert.True(second.IsDone);
        Assert.False(first.IsDone);
        var window = (JournalWindow)second.Result;
        Assert.Null(window.Go);
        Assert.Empty(window.Journal);
        Assert.Single(ui.Manager.OpenedViews);

        Assert.True(ui.Host.RunUntil(() => first.IsDone, 30));
        Assert.Same(window, first.Result);
        // One Start and one OnShow: the second call did not make the window start or show twice
        // once it had loaded.
        Assert.Equal(["w.Start", "w.OnShow"], window.Journal);
    }

    [Fact]
    public void OpenAsync_SingleReopenedWhenLoaded_PlacesAndShowsTheSameWindowAgain()
    {
        using WindowFixture ui = Fixture();
        JournalWindow single = ui.Open<JournalWindow>();
        JournalWindow common = ui.Open<CommonWindow>();
        // Hidden first, so the alpha of 1 checked below can only come from the reopening.
        single.Hide();

        IProgressResult<float, View> again = ui.Manager.OpenAsync<JournalWindow>(null);

        Assert.True(again.IsDone);
        Assert.Same(single, again.Result);
        // The window was opened first and lay below the common one; reopening moves it to the top
        // without adding an entry to OpenedViews.
        Assert.Equal([common, single], Stack(ui));
        Assert.Equal(1f, single.Go!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(2, ui.Manager.OpenedViews.Count);
    }

    [Fact]
    public void NonSingle_OpenedTwice_IsTwoWindowsFoundByNeitherGetNorCloseByClass()
    {
        using WindowFixture ui = Fixture();
        CommonWindow a = ui.Open<CommonWindow>();
        CommonWindow b = ui.Open<CommonWindow>();

        // Looking up or closing by class works for single windows only. With two instances open,
        // Get returns null and the close by class changes nothing.
        Assert.Null(ui.Manager.Get<CommonWindow>());
        ui.Manager.Close<CommonWindow>();
        Assert.Equal([a, b], ui.Manager.OpenedViews);

        // Closing by reference picks out one instance and leaves its sibling open.
        ui.Manager.Close(a);
        Assert.True(a.IsDisposed);
        Assert.False(b.IsDisposed);
        Assert.Equal([b], ui.Manager.OpenedViews);
    }

    [Fact]
    public void Close_NonSingleViewThatIsNotOpen_LeavesItAlone()
    {
        using WindowFixture ui = Fixture();
        // CreateView loads a view without entering it in OpenedViews, so the view belongs to its
        // caller and not to the manager's list.
        IProgressResult<float, View> created = ui.Manager.CreateView<CommonWindow>(null);
        Assert.True(ui.Host.RunUntil(() => created.IsDone, 30));
        var view = (CommonWindow)created.Result;

        ui.Manager.Close(view);

        Assert.False(view.IsDisposed);
        Assert.False(view.Go!.IsDestroyed);
        Assert.Empty(ui.Manager.OpenedViews);
        // The view was not even hidden, so Close turned back before it touched anything.
        Assert.Equal(1f, view.Go.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void OpenAsync_MissingAsset_LogsThePathAndFailsWithIt()
    {
        using WindowFixture ui = Fixture();
        using var log = new LogCapture();
        IProgressResult<float, View> result = ui.Manager.OpenAsync<MissingAssetWindow>(null);
        Assert.True(ui.Host.RunUntil(() => result.IsDone, 30));

        FileNotFoundException error = Assert.IsType<FileNotFoundException>(result.Exception);
        Assert.Equal("Assets/Res/UI/Test/Missing.prefab", error.Message);
        Assert.Equal(1, log.Count(EngineLogLevel.Error, "Not found the window path = \"Assets/Res/UI/Test/Missing.prefab\"."));
        // A window that failed to load stays in the list until it is closed. CloseAll therefore
        // has to cope with a window that never got a scene object.
        Assert.Single(ui.Manager.OpenedViews);

        ui.Manager.CloseAll();
        Assert.Empty(ui.Manager.OpenedViews);
    }

    [Fact]
    public void OpenAsync_ClassWithoutAttribute_FailsAtOnce()
    {
        using WindowFixture ui = new();
        Assert.Throws<ArgumentException>(() => ui.Manager.OpenAsync<JournalWindow>(null));
        // The exception comes before the window is listed, so a failed call leaves nothing to
        // close.
        Assert.Empty(ui.Manager.OpenedViews);
    }

    [Fact]
    public void Close_WhileLoading_NothingAppears()
    {
        using WindowFixture ui = Fixture();
        IProgressResult<float, View> result = ui.Manager.OpenAsync<JournalWindow>(new TestVm());
        var window = (JournalWindow)ui.Manager.OpenedViews[0];
        // No frame has been stepped since the open, so the close reaches a window that has no
        // scene object yet.
        ui.Manager.Close<JournalWindow>();
        Assert.True(ui.Host.RunUntil(() => result.IsDone, 30));

        // The result still completes, as cancelled, so a caller waiting on it is not left hanging.
        Assert.IsType<OperationCanceledException>(result.Exception);
        Assert.Null(window.Go);
        // The canvas has one child of its own, which is subtracted here; a remainder of 0 means
        // that no window object was left behind.
        Assert.Equal(0, ui.Canvas.Transform.ChildCount - 1);
    }

    [Fact]
    public void Dispose_WithTwoSubViews_ClosesTheWindowThenEachSubViewOnceAndDestroysTheTree()
    {
        using WindowFixture ui = Fixture();
        var journal = new List<string>();
        var vm = new TestVm { Journal = journal };
        JournalWindow window = ui.Open<JournalWindow>(vm);
        IProgressResult<float, View> s1 = window.AddSubView<CommonWindow>(new TestVm());
        IProgressResult<float, View> s2 = window.AddSubView<CommonWindow>(null);
        // Both sub-views load side by side, so the wait covers the two results together.
        Assert.True(ui.Host.RunUntil(() => s1.IsDone && s2.IsDone, 30));
        var sub1 = (CommonWindow)s1.Result;
        var sub2 = (CommonWindow)s2.Result;
        // Every JournalWindow is called w at first. The names are changed after loading, and the
        // journals cleared below, so that only entries from the closing remain and can be told
        // apart.
        sub1.Name = "s1";
        sub2.Name = "s2";
        Assert.Same(window.Go!.Transform, sub1.Go!.Transform.Parent);
        Assert.Equal([sub1, sub2], window.SubViews);
        window.Journal.Clear();
        sub1.Journal.Clear();
        sub2.Journal.Clear();
        window.OnDestroy += () => journal.Add("w.OnDestroy");

        ui.Manager.Close(window);
        // The window's hooks were noted in its own list and the destroy events in another. Placing
        // the first list in front joins them: the order within each is measured, the order between
        // them comes from this insert.
        journal.InsertRange(0, window.Journal);
        // One frame runs before the scene objects are checked for destruction.
        ui.Host.Step();

        Assert.Equal(["w.OnHide", "w.OnClose", "w.OnDestroy", "vm.OnViewDestroy"], journal);
        // Closing the parent gives each sub-view OnClose once and no OnHide; only the window
        // itself is hidden first.
        Assert.Equal(["s1.OnClose"], sub1.Journal);
        Assert.Equal(["s2.OnClose"], sub2.Journal);
        Assert.True(window.Go.IsDestroyed);
        Assert.True(sub1.Go.IsDestroyed);
        Assert.Null(ui.Manager.Get<JournalWindow>());
    }

    [Fact]
    public void SetVm_SameModel_KeepsTheBindings_AnotherResetsThemBeforeOnVmChange()
    {
        using WindowFixture ui = Fixture();
        var first = new TestVm();
        JournalWindow window = ui.Open<JournalWindow>(first);
        Assert.Equal(0, window.BindingsAtVmChange);
        // Serves as the baseline for one full set of bindings, against which the later counts are
        // compared.
        int bound = window.Binding.ClearableCount;
        Assert.True(bound > 0);

        window.SetVm(first);
        Assert.Equal(bound, window.Binding.ClearableCount);
        // Exactly one OnVmChange so far: setting the model that is already set does not run the
        // hook again.
        Assert.Single(window.Journal, "w.OnVmChange");

        window.SetVm(new TestVm());
        // The hook has now run a second time and again found 0, so the old bindings were cleared
        // before it and not after.
        Assert.Equal(0, window.BindingsAtVmChange);
        Assert.Equal(bound, window.Binding.ClearableCount);
        // The same kinds were bound again: every cleared bind object was taken back into use.
        Assert.Equal(0, window.Binding.CachedBindCount);
    }

    [Fact]
    public void Subscriptions_OfAWindow_AreUndoneWhenTheModelChangesAndWhenItCloses()
    {
        using WindowFixture ui = Fixture();
        var first = new TestVm();
        JournalWindow window = ui.Open<JournalWindow>(first);
        Slider slider = window.Slider!;
        // One listener each comes from the two-way binding and the command binding. The same
        // counts are read again later to show that listeners neither pile up nor stay behind.
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);
        Assert.Equal(1, window.Button!.OnSingleClick.ListenerCount);

        var second = new TestVm();
        window.SetVm(second);
        // These writes go to the model that was replaced; the text and the slider must keep
        // showing the values of the second one.
        first.Title.Value = "stale";
        first.Volume.Value = 0.9f;
        Assert.Equal("title", window.Title!.Value);
        Assert.Equal(0.25f, slider.Value);
        // Tests the other direction: moving the slider writes to the second model, while the first
        // keeps its 0.9.
        slider.Value = 0.5f;
        Assert.Equal(0.9f, first.Volume.Value);
        Assert.Equal(0.5f, second.Volume.Value);
        Assert.Equal(1, slider.OnValueChanged.ListenerCount);

        ui.Manager.Close(window);
        // The closed window's text must not follow its last model either, so the closing ends the
        // model's side of the binding as well as the controls' listeners.
        second.Title.Value = "after close";
        Assert.Equal("title", window.Title.Value);
        Assert.Equal(0, slider.OnValueChanged.ListenerCount);
        Assert.Equal(0, window.Button.OnSingleClick.ListenerCount);
        Assert.Equal(0, window.Binding.ClearableCount);
    }

    [Fact]
    public void Hide_KeepsTheWindowOpenAndLetsThePointerThroughToTheWindowBelow()
    {
        using WindowFixture ui = Fixture();
        CommonWindow below = ui.Open<CommonWindow>();
        CommonWindow above = ui.Open<CommonWindow>();
        // Raycast takes screen coordinates, so the canvas point is converted. The two windows
        // share one asset and cover the same area, so the upper one is hit first.
        Vector2 screen = ui.Canvas.Scaling.CanvasToScreen(new Vector2(540f, 1700f), ui.Host.Backend.ScreenHeight);
        Assert.Same(above.Go, EventSystem.Raycast(screen, out _, out _)!.SceneObject);

        above.Hide();

        Assert.Contains(above, ui.Manager.OpenedViews);
        CanvasGroup group = above.Go!.GetComponent<CanvasGroup>()!;
        // Hiding works through the CanvasGroup: invisible, not interactive and no longer stopping
        // raycasts. The object itself stays active, as the next line checks.
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.True(above.Go.ActiveSelf);
        Assert.Same(below.Go, EventSystem.Raycast(screen, out _, out _)!.SceneObject);

        // The same group object is read again, so Show has to restore all three values that Hide
        // changed.
        above.Show();
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        Assert.Same(above.Go, EventSystem.Raycast(screen, out _, out _)!.SceneObject);
    }

    [Fact]
    public void CloseAll_DisposesEveryWindowInOpeningOrder()
    {
        using WindowFixture ui = Fixture();
        var order = new List<string>();
        JournalWindow a = ui.Open<CommonWindow>();
        JournalWindow b = ui.Open<JournalWindow>();
        // Subscribed before CloseAll; each handler notes its window at the moment it is destroyed,
        // which gives the order.
        a.OnDestroy += () => order.Add("a");
        b.OnDestroy += () => order.Add("b");

        ui.Manager.CloseAll();

        Assert.Equal(["a", "b"], order);
        Assert.Empty(ui.Manager.OpenedViews);
        Assert.Null(ui.Manager.Get<JournalWindow>());
    }

    /// <summary>The open windows in the canvas's child order, bottom first.</summary>
    private static List<View> Stack(WindowFixture ui)
    {
        // Sorts a copy, so the manager's list keeps its opening order.
        var views = new List<View>(ui.Manager.OpenedViews);
        // A higher sibling index is drawn later and so lies on top. All windows must have loaded,
        // because Go is null until then.
        views.Sort((x, y) => x.Go!.Transform.SiblingIndex.CompareTo(y.Go!.Transform.SiblingIndex));
        return views;
    }
}
