using System;
using Carom.Framework.Observable;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>
/// What an alert dialog shows and how it ended: the texts (a null or empty text hides its label
/// or button), whether a touch outside the panel cancels, the click callback, and
/// <see cref="Result"/> and <see cref="Closed"/> once a button closed it.
/// </summary>
public class AlertDialogVM : ViewModel
{
    private int result;

    /// <summary>The code of the button that closed the dialog (<see cref="AlertDialog.BUTTON_POSITIVE"/>, ...); 0 until then.</summary>
    public int Result => result;

    public ObservableProperty<string?> Title { get; } = new(null);

    public ObservableProperty<string?> Message { get; } = new(null);

    public ObservableProperty<string?> ConfirmButtonText { get; } = new(null);

    public ObservableProperty<string?> NeutralButtonText { get; } = new(null);

    public ObservableProperty<string?> CancelButtonText { get; } = new(null);

    public ObservableProperty<bool> CanceledOnTouchOutside { get; } = new(false);

    /// <summary>Called with the code of the pressed button; its errors are swallowed.</summary>
    public Action<int>? Click { get; set; }

    /// <summary>Becomes true (and notifies) when a button closed the dialog.</summary>
    public ObservableProperty<bool> Closed { get; } = new(false);

    /// <summary>Records <paramref name="which"/>, runs <see cref="Click"/> (swallowing its errors) and in every case sets <see cref="Closed"/>.</summary>
    public virtual void OnClick(int which)
    {
        result = which;
        try
        {
            Click?.Invoke(which);
        }
        catch (Exception)
        {
            // The dialog closes whatever the callback does.
        }
        finally
        {
            Closed.Value = true;
        }
    }
}
