/*
 * Opens the alert dialog through both long forms of ShowMessage and compares the captions found on
 * the three buttons. Both tests pass the same words, each in the order its own form expects, so
 * the same tuple ("Leave", "Later", "Stay") must come out; a swap inside either form would show at
 * once.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Carom.Engine.UI.Typography;
using Carom.Framework.Tests.TestSupport;
using Carom.Framework.Tests.UI.Core;
using Carom.Framework.UI.Component;

namespace Carom.Framework.Tests.UI.Component;

/// <summary>The two long forms of the dialog take their three button texts in different orders; each text must land on its own button.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AlertDialogArgumentOrderTests
{
    private static WindowFixture Fixture()
    {
        var ui = new WindowFixture(shared: true);
        ui.Register<AlertDialogView>();
        ui.Register<CommonWindow>();
        return ui;
    }

    /// <summary>
    /// Steps the host until the task is done, up to a limit of 30, because the dialog opens over
    /// frames; only then is Result read, which would otherwise block the thread that has to run
    /// those frames.
    /// </summary>
    private static T Await<T>(WindowFixture ui, Task<T> task)
    {
        Assert.True(ui.Host.RunUntil(() => task.IsCompleted, 30), "the dialog did not open");
        return task.Result;
    }

    private static (string Confirm, string Neutral, string Cancel) Captions(AlertDialogView view) =>
        (view.ConfirmButton!.GetComponentInChildren<Text>()!.Value, view.NeutralButton!.GetComponentInChildren<Text>()!.Value, view.CancelButton!.GetComponentInChildren<Text>()!.Value);

    [Fact]
    public void ShowMessage_WithAMessage_TakesConfirmThenNeutralThenCancel()
    {
        using WindowFixture ui = Fixture();

        AlertDialog dialog = Await(ui, AlertDialog.ShowMessage("Leave?", "Quit", "Leave", "Later", "Stay", false, null));

        Assert.Equal(("Leave", "Later", "Stay"), Captions(dialog.View));
    }

    [Fact]
    public void ShowMessage_WithAContentView_TakesNeutralThenCancelThenConfirm_AndSitsInsideTheContentView()
    {
        using WindowFixture ui = Fixture();
        CommonWindow content = ui.Open<CommonWindow>();
        var clicks = new List<int>();

        // This form gives back the view itself, not an AlertDialog, and has no message argument,
        // hence the hidden message label below.
        AlertDialogView view = Await(ui, AlertDialog.ShowMessage(content, "Settings", "Later", "Stay", "Leave", true, clicks.Add));

        Assert.Equal(("Leave", "Later", "Stay"), Captions(view));
        Assert.Equal("Settings", view.Title!.Value);
        Assert.False(view.Message!.SceneObject.ActiveSelf);
        Assert.True(view.CanceledOnTouchOutside);
        Assert.Contains(view, content.SubViews);
        Assert.Same(content.Go!.Transform, view.Go!.Transform.Parent);
    }
}
