/*
 * Checks toasts from Toast.Show to their removal: loading, waiting, the optional flight, stacking
 * and the finished callback. Toasts are sub-views of one shared ToastContent area, which Show
 * opens when there is none, so the manager lists the area and not the toasts. ShowToast steps the
 * host until a toast has loaded, after which the tests advance time and look at the scene objects,
 * the area's sub-views and a journal written by the callback.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Carom.Engine.UI.Layout;
using Carom.Framework.Async.Result;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Component;

[Collection(GlobalStateCollection.Name)]
public sealed class ToastTests
{
    private static WindowFixture Fixture()
    {
        var ui = new WindowFixture(shared: true);
        ui.Register<ToastContent>();
        ui.Register<ToastView>();
        return ui;
    }

    /// <summary>Shows a toast and steps until its view is attached and shown.</summary>
    private static ToastView ShowToast(WindowFixture ui, string text, float duration, bool fly, List<string>? journal = null)
    {
        // Loading has two stages: the task yields a progress result, and that result completes
        // later with the view. The condition checks the task first, because Loaded asserts that it
        // has completed.
        Task<IProgressResult<float, View>> task = Toast.Show(text, 40, duration, fly, () => journal?.Add("gone " + text));
        Assert.True(ui.Host.RunUntil(() => task.IsCompleted && Loaded(task).IsDone, 30), "the toast did not load");
        return (ToastView)Loaded(task).Result;
    }

    /// <summary>The loading result a completed show task carries (the task completes on the frame loop, never blocking).</summary>
    private static IProgressResult<float, View> Loaded(Task<IProgressResult<float, View>> task)
    {
        // Checked before Result is read, since Result on an unfinished task would block the thread
        // that has to step the frames.
        Assert.True(task.IsCompletedSuccessfully);
        return task.Result;
    }

    [Fact]
    public void Show_WithoutFly_ShowsTheTextAndIsRemovedAfterItsDurationOfGameTime()
    {
        using WindowFixture ui = Fixture();
        var journal = new List<string>();
        ToastView view = ShowToast(ui, "Saved", 2f, fly: false, journal);

        Assert.Equal("Saved", view.Text!.Value);
        Assert.Equal(40f, view.Text.FontSize);
        Assert.Same(Toast.Area!.Go!.Transform, view.Go!.Transform.Parent);

        // The two advances bracket the 2-second duration: at 1.9 the toast must still be there, at
        // 2.1 it must be gone.
        ui.Host.Advance(1.9);
        Assert.False(view.Go.IsDestroyed);
        Assert.Empty(journal);

        ui.Host.Advance(0.2);
        Assert.True(view.Go.IsDestroyed);
        Assert.Equal(["gone Saved"], journal);
    }

    [Fact]
    public void Show_TimeScaledDown_WaitsForGameTimeNotRealTime()
    {
        using WindowFixture ui = Fixture();
        // At half speed, 1 second of game time takes 2 real ones. After 1.5 real seconds 0.75 have
        // passed and the toast stays; after 2.1 it is 1.05 and the toast is gone.
        Carom.Engine.Loop.Time.TimeScale = 0.5f;
        try
        {
            ToastView view = ShowToast(ui, "Slow", 1f, fly: false);
            ui.Host.Advance(1.5);
            Assert.False(view.Go!.IsDestroyed);
            ui.Host.Advance(0.6);
            Assert.True(view.Go.IsDestroyed);
        }
        finally
        {
            // The time scale is static, so it is put back even when an assertion fails, or later
            // tests would run at half speed.
            Carom.Engine.Loop.Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void Show_WithFly_RisesWhileFadingForAboutASecondThenGoes()
    {
        using WindowFixture ui = Fixture();
        ToastView view = ShowToast(ui, "Level up", 2f, fly: true);
        // The flight starts once the 2-second duration is over, so the height read next is the
        // base for the rise.
        ui.Host.Advance(2.0);
        float startY = view.Go!.Transform.Position.Y;
        CanvasGroup group = view.Go.GetComponent<CanvasGroup>()!;

        ui.Host.Advance(0.5);
        // Halfway through the flight the toast has risen about 250 units and lost about half its
        // alpha.
        Assert.InRange(view.Go.Transform.Position.Y - startY, 200f, 300f);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        // A flying toast is taken out of the area's layout, which could otherwise put it back in
        // its place in the stack.
        Assert.True(view.LayoutElement!.IgnoreLayout);

        ui.Host.Advance(0.55);
        Assert.True(view.Go.IsDestroyed);
    }

    [Fact]
    public void Show_TwoToasts_ShareOneAreaAndAreStackedApart()
    {
        using WindowFixture ui = Fixture();
        ToastView first = ShowToast(ui, "one", 5f, fly: false);
        ToastView second = ShowToast(ui, "two", 5f, fly: false);
        // Lays the canvas out now, so the positions compared below include the stacking of the
        // second toast.
        Canvas.ForceUpdateCanvases();

        Assert.Same(first.Go!.Transform.Parent, second.Go!.Transform.Parent);
        Assert.Single(ui.Manager.OpenedViews);
        Assert.NotEqual(first.Go.Transform.Position.Y, second.Go.Transform.Position.Y);
    }

    [Fact]
    public void Show_AfterCloseAll_OpensANewSharedAreaFirst()
    {
        using WindowFixture ui = Fixture();
        ShowToast(ui, "one", 5f, fly: false);
        ToastContent firstArea = Toast.Area!;

        ui.Manager.CloseAll();
        // Closing the area also clears the static reference, which is how the next Show knows to
        // open another.
        Assert.Null(Toast.Area);
        ToastView view = ShowToast(ui, "two", 5f, fly: false);

        Assert.NotSame(firstArea, Toast.Area);
        Assert.Same(Toast.Area!.Go!.Transform, view.Go!.Transform.Parent);
        Assert.Same(Toast.Area, ui.Manager.Get<ToastContent>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Show_Finished_LeavesTheAreasSubViews(bool fly)
    {
        using WindowFixture ui = Fixture();
        ShowToast(ui, "stays", 10f, fly: false);
        ToastView gone = ShowToast(ui, "goes", 1f, fly);
        Assert.Equal(2, Toast.Area!.SubViews.Count);

        // Long enough for the 1-second toast and a flight of about a second, yet far short of the
        // other toast's 10 seconds.
        ui.Host.Advance(2.5);

        Assert.True(gone.IsDisposed);
        View remaining = Assert.Single(Toast.Area!.SubViews);
        Assert.Equal("stays", ((ToastView)remaining).Text!.Value);
    }

    [Fact]
    public void Show_AreaClosedWhileShowing_RunsTheCallbackOnce()
    {
        using WindowFixture ui = Fixture();
        var journal = new List<string>();
        ShowToast(ui, "brief", 2f, fly: true, journal);
        ui.Host.Advance(0.5);

        // Only 0.5 of the 2 seconds have passed, so the area closes while the toast is still
        // waiting and its flight has not begun.
        ui.Manager.CloseAll();
        ui.Host.Advance(0.1);
        Assert.Equal(["gone brief"], journal);

        // Runs past the moment when the toast would have finished by itself, about 3 seconds after
        // it was shown, so a wait still running would add a second entry.
        ui.Host.Advance(4.0);
        Assert.Equal(["gone brief"], journal);
    }

    [Fact]
    public void Show_ViewCannotLoad_LogsNotFoundAndShowsNothing()
    {
        using WindowFixture ui = Fixture();
        // Opens the area first, so the toast's own view is the only thing left to load, and to
        // fail, in the second call.
        ShowToast(ui, "warm-up", 5f, fly: false);
        System.IO.File.Delete(System.IO.Path.Combine(Carom.Engine.Platform.Application.ContentPath, "Assets", "Framework", "Runtime", "UI", "Res", "Toast.prefab"));
        // The warm-up has already loaded the prefab. Unloading it makes the next toast go back to
        // the deleted file.
        Carom.Engine.Content.ContentLoader.Unload(ToastView.Path);
        using var log = new LogCapture();

        Task<IProgressResult<float, View>> task = Toast.Show("lost", 40, 1f, false, null);
        Assert.True(ui.Host.RunUntil(() => task.IsCompleted && Loaded(task).IsDone, 30));

        Assert.NotNull(Loaded(task).Exception);
        Assert.Contains(log.TextsAt(Carom.Engine.Platform.EngineLogLevel.Error), t => t.Contains("Not found the \"ToastView\".", System.StringComparison.Ordinal));
        Assert.Single(Toast.Area!.SubViews);
    }
}
