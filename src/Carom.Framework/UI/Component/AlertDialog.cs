using System;
using System.Threading.Tasks;
using Carom.Framework.Async.Execution;
using Carom.Framework.Async.Result;
using Carom.Framework.Async.Tasks;
using Carom.Framework.Services.Logging;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A ready-made dialog: a title, a message (or a content view) and up to three buttons; it
/// reports which button closed it through its view model's <see cref="AlertDialogVM.Result"/>
/// and <see cref="AlertDialogVM.Closed"/>. Opened by the static <c>ShowMessage</c> operations,
/// which return tasks. Main thread only.
/// </summary>
public class AlertDialog
{
#pragma warning disable CA1707 // The button codes keep the names every dialog caller knows.
    /// <summary>The confirm button.</summary>
    public const int BUTTON_POSITIVE = 1;

    /// <summary>The cancel button, a touch outside the panel when that cancels, and <see cref="Cancel"/>.</summary>
    public const int BUTTON_NEGATIVE = -1;

    /// <summary>The neutral button.</summary>
    public const int BUTTON_NEUTRAL = 0;
#pragma warning restore CA1707

    private readonly View? contentView;

    public AlertDialog(AlertDialogView view, AlertDialogVM viewModel)
        : this(view, null, viewModel)
    {
    }

    public AlertDialog(AlertDialogView view, View? contentView, AlertDialogVM viewModel)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(viewModel);
        View = view;
        this.contentView = contentView;
        ViewModel = viewModel;
    }

    /// <summary>The dialog's window.</summary>
    public AlertDialogView View { get; }

    /// <summary>The dialog's state and outcome.</summary>
    public AlertDialogVM ViewModel { get; }

    /// <summary>A dialog with one confirm button labelled <paramref name="buttonText"/> that a touch outside does not cancel.</summary>
    public static Task<AlertDialog> ShowMessage(string? message, string? title, string? buttonText = null, Action<int>? clickCallback = null) =>
        ShowMessage(message, title, buttonText, null, null, false, clickCallback);

    /// <summary>A dialog with these texts; a null or empty text hides its label or button. Completes with the shown dialog.</summary>
    public static Task<AlertDialog> ShowMessage(string? message, string? title, string? confirmButtonText, string? neutralButtonText, string? cancelButtonText, bool canceledOnTouchOutside, Action<int>? clickCallback)
    {
        var viewModel = new AlertDialogVM { Click = clickCallback };
        viewModel.Message.Value = message;
        viewModel.Title.Value = title;
        viewModel.ConfirmButtonText.Value = confirmButtonText;
        viewModel.NeutralButtonText.Value = neutralButtonText;
        viewModel.CancelButtonText.Value = cancelButtonText;
        viewModel.CanceledOnTouchOutside.Value = canceledOnTouchOutside;
        return ShowMessage(viewModel);
    }

    /// <summary>
    /// Opens a dialog window for <paramref name="viewModel"/> and shows it; completes with the
    /// dialog. When anything fails, what was opened is closed, the error is logged and the task
    /// fails with it.
    /// </summary>
    public static async Task<AlertDialog> ShowMessage(AlertDialogVM viewModel)
    {
        ArgumentNullException.ThrowIfNull(viewModel);
        AlertDialogView? view = null;
        try
        {
            IAsyncResult<View> opening = GetUIViewLocator().OpenAsync<AlertDialogView>(null);
            view = (AlertDialogView)await opening;
            var dialog = new AlertDialog(view, null, viewModel);
            dialog.Show();
            return dialog;
        }
        catch (Exception e)
        {
            if (view is not null)
            {
                GetUIViewLocator().Close(view);
            }

            Log.Error(e);
            throw;
        }
    }

    /// <summary>
    /// Opens a dialog window without a message, made a sub-view of <paramref name="contentView"/>,
    /// and shows it; completes with the dialog's window. Note the order of the three button texts.
    /// </summary>
    public static async Task<AlertDialogView> ShowMessage(View? contentView, string? title, string? neutralButtonText, string? cancelButtonText, string? confirmButtonText, bool canceledOnTouchOutside, Action<int>? clickCallback)
    {
        var viewModel = new AlertDialogVM { Click = clickCallback };
        viewModel.Title.Value = title;
        viewModel.ConfirmButtonText.Value = confirmButtonText;
        viewModel.NeutralButtonText.Value = neutralButtonText;
        viewModel.CancelButtonText.Value = cancelButtonText;
        viewModel.CanceledOnTouchOutside.Value = canceledOnTouchOutside;
        IAsyncResult<View> opening = GetUIViewLocator().OpenAsync<AlertDialogView>(null);
        var view = (AlertDialogView)await opening;
        new AlertDialog(view, contentView, viewModel).Show();
        return view;
    }

    /// <summary>The window manager dialogs open through.</summary>
    public static UIManager GetUIViewLocator() => UIManager.Ins;

    /// <summary>Shows the view model on the window (its texts are read now), adds the window to the content view when there is one, and makes it visible.</summary>
    public void Show()
    {
        View.SetVm(ViewModel);
        contentView?.AddSubView(View);
        View.Show();
    }

    /// <summary>Closes the dialog as its cancel button would.</summary>
    public void Cancel() => View.Cancel();

    /// <summary>A wait instruction for frame routines that ends once the dialog has closed.</summary>
    public object WaitForClosed() => Executors.WaitWhile(() => !ViewModel.Closed.Value);
}
