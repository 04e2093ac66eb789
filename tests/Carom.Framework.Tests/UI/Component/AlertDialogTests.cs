/*
 * Drives AlertDialog from ShowMessage to its closing, mostly through taps on the canvas. Each test
 * makes a WindowFixture that knows the AlertDialogView window, steps frames until the dialog's
 * task completes, and then acts on a button, the background or the dialog itself. A tap on a
 * button should give one result code to the callback and the view model, set Closed, and dispose
 * the view. Further tests cover a throwing callback, two dialogs at once, a missing asset and a
 * routine that waits for the close.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Threading.Tasks;
using Carom.Engine.Platform;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.UI.Component;
using Carom.Framework.UI.Core;

namespace Carom.Framework.Tests.UI.Component;

/// <summary>
/// ShowMessage is static and is handed no manager, so the fixture has to be reached through shared
/// state; the common collection keeps xUnit from running such tests side by side.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AlertDialogTests
{
    private static WindowFixture Fixture()
    {
        var ui = new WindowFixture(shared: true);
        ui.Register<AlertDialogView>();
        return ui;
    }

    private static T Await<T>(WindowFixture ui, Task<T> task)
    {
        // A faulted task also counts as completed, in which case Result throws an
        // AggregateException; the test of the missing asset therefore does its own waiting.
        Assert.True(ui.Host.RunUntil(() => task.IsCompleted, 30), "the dialog did not open");
        return task.Result;
    }

    private static Vector2 CenterOf(Carom.Engine.Scene.Component component) => ((RectTransform)component.Transform).WorldRect.Center;

    [Fact]
    public void ShowMessage_OnlyConfirmText_ShowsOnlyTheConfirmButtonAndHidesTheEmptyTitle()
    {
        using WindowFixture ui = Fixture();
        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("Saved.", "", "Fine"));
        AlertDialogView view = dialog.View;

        Assert.True(view.ConfirmButton!.SceneObject.ActiveSelf);
        Assert.False(view.NeutralButton!.SceneObject.ActiveSelf);
        Assert.False(view.CancelButton!.SceneObject.ActiveSelf);
        Assert.False(view.Title!.SceneObject.ActiveSelf);
        Assert.True(view.Message!.SceneObject.ActiveSelf);
        Assert.Equal("Saved.", view.Message.Value);
        Assert.Equal("Fine", view.ConfirmButton.GetComponentInChildren<Text>()!.Value);
        Assert.False(view.CanceledOnTouchOutside);
    }

    [Theory]
    [InlineData("Confirm", AlertDialog.BUTTON_POSITIVE)]
    [InlineData("Neutral", AlertDialog.BUTTON_NEUTRAL)]
    [InlineData("Cancel", AlertDialog.BUTTON_NEGATIVE)]
    public void ButtonTapped_ReportsItsCodeSetsClosedAndClosesTheWindow(string button, int code)
    {
        using WindowFixture ui = Fixture();
        var clicks = new List<int>();
        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("Leave the level?", "Quit", "Leave", "Later", "Stay", false, clicks.Add));
        AlertDialogView view = dialog.View;
        // Any name but the first two selects the cancel button, so a new row of data for another
        // button needs its own arm here.
        Button target = button switch
        {
            "Confirm" => view.ConfirmButton!,
            "Neutral" => view.NeutralButton!,
            _ => view.CancelButton!,
        };

        ui.Tap(CenterOf(target));

        Assert.Equal([code], clicks);
        Assert.Equal(code, dialog.ViewModel.Result);
        Assert.True(dialog.ViewModel.Closed.Value);
        Assert.DoesNotContain(view, ui.Manager.OpenedViews);
        Assert.True(view.IsDisposed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TouchOutsideThePanel_CancelsOnlyWhenAllowed(bool allowed)
    {
        using WindowFixture ui = Fixture();
        var clicks = new List<int>();
        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("Buy the ball?", "Shop", "Buy", null, "No", allowed, clicks.Add));

        // Well below the panel, on the dimmed background.
        ui.Tap(new Vector2(540f, 200f));

        // A permitted touch outside reports the same code as the cancel button; a refused one
        // leaves no trace in the callback, in Closed or in the open windows.
        Assert.Equal(allowed ? [AlertDialog.BUTTON_NEGATIVE] : [], clicks);
        Assert.Equal(allowed, dialog.ViewModel.Closed.Value);
        Assert.Equal(!allowed, System.Linq.Enumerable.Contains(ui.Manager.OpenedViews, dialog.View));
    }

    [Fact]
    public void Click_CallbackThrows_StillClosesAndSetsClosed()
    {
        using WindowFixture ui = Fixture();
        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("x", "y", "OK", _ => throw new InvalidOperationException("broken callback")));
        int closedNotes = 0;
        // Registered without the initial call, the counter starts at 0 and counts only later
        // changes, so 1 means that Closed was set once despite the exception.
        dialog.ViewModel.Closed.AddListenerWithoutCall(_ => closedNotes++);

        ui.Tap(CenterOf(dialog.View.ConfirmButton!));

        Assert.Equal(1, closedNotes);
        Assert.Equal(AlertDialog.BUTTON_POSITIVE, dialog.ViewModel.Result);
        Assert.True(dialog.View.IsDisposed);
    }

    [Fact]
    public void ShowMessage_TwiceAtOnce_OpensTwoPopWindows()
    {
        using WindowFixture ui = Fixture();
        // Both calls are made with no frame stepped between them, so the second cannot count on
        // the first having finished opening.
        Task<AlertDialog> first = AlertDialog.ShowMessage("one", "A", "OK");
        Task<AlertDialog> second = AlertDialog.ShowMessage("two", "B", "OK");
        AlertDialog a = Await(ui, first);
        AlertDialog b = Await(ui, second);

        Assert.NotSame(a.View, b.View);
        Assert.Equal(UILevel.Pop, a.View.UILevel);
        Assert.Equal(UILevel.Pop, b.View.UILevel);
        Assert.Contains(a.View, ui.Manager.OpenedViews);
        Assert.Contains(b.View, ui.Manager.OpenedViews);

        a.Cancel();
        Assert.Equal(AlertDialog.BUTTON_NEGATIVE, a.ViewModel.Result);
        Assert.False(b.ViewModel.Closed.Value);
        Assert.Contains(b.View, ui.Manager.OpenedViews);
    }

    [Fact]
    public void ShowMessage_AssetMissing_LogsAndFailsTheTask()
    {
        using WindowFixture ui = Fixture();
        System.IO.File.Delete(System.IO.Path.Combine(Application.ContentPath, "Resources", "AlertDialog.prefab"));
        using var log = new LogCapture();
        Task<AlertDialog> task = AlertDialog.ShowMessage("x", "y", "OK");

        Assert.True(ui.Host.RunUntil(() => task.IsCompleted, 30));
        Assert.True(task.IsFaulted);
        // Task wraps the failure in an AggregateException, so the real cause is its
        // InnerException.
        Assert.IsType<System.IO.FileNotFoundException>(task.Exception!.InnerException);
        Assert.Equal(1, log.Count(EngineLogLevel.Error, "Not found the window path = \"AlertDialog\"."));
    }

    [Fact]
    public void WaitForClosed_KeepsARoutineWaitingUntilAButtonClosesTheDialog()
    {
        using WindowFixture ui = Fixture();
        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("x", "y", "OK"));
        bool resumed = false;
        // The routine runs up to its yield and stays there; five frames show that the wait is not
        // just a delay of one or two.
        Carom.Framework.Async.Execution.Executors.RunOnFrameRoutineNoReturn(Wait());
        ui.Host.RunFrames(5);
        Assert.False(resumed);

        ui.Tap(CenterOf(dialog.View.ConfirmButton!));
        ui.Host.RunFrames(2);
        Assert.True(resumed);

        System.Collections.IEnumerator Wait()
        {
            yield return dialog.WaitForClosed();
            resumed = true;
        }
    }
}
