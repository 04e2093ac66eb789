using System;
using System.Collections.Generic;
using Carom.Engine.Scene;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Core;

namespace Carom.Framework.UI.Component;

/// <summary>
/// The alert dialog's window: a dimmed background, a panel with a title, a message and up to
/// three buttons. The texts are read once per view model, not bound; a missing text hides its
/// label or button, and the buttons left are spread evenly across the button row. Any button
/// closes the window. Several dialogs may be open at once, each its own window on the pop-up layer.
/// </summary>
[UI(Path)]
public class AlertDialogView : View
{
    /// <summary>The key the window manager loads the dialog's asset by.</summary>
    public const string Path = "AlertDialog";

    private const float ButtonSpacing = 28f;
    private const float MaxButtonWidth = 360f;

    private readonly Action confirmClick;
    private readonly Action neutralClick;
    private readonly Action cancelClick;
    private Action? outsideClick;

    public AlertDialogView()
    {
        confirmClick = () => Button_OnClick(AlertDialog.BUTTON_POSITIVE);
        neutralClick = () => Button_OnClick(AlertDialog.BUTTON_NEUTRAL);
        cancelClick = () => Button_OnClick(AlertDialog.BUTTON_NEGATIVE);
    }

    [TransformPath("Panel/Title")]
    public Text? Title { get; private set; }

    [TransformPath("Panel/Content")]
    public Text? Message { get; private set; }

    [TransformPath("Panel/ButtonGroup/Confirm")]
    public Button? ConfirmButton { get; private set; }

    [TransformPath("Panel/ButtonGroup/Neutral")]
    public Button? NeutralButton { get; private set; }

    [TransformPath("Panel/ButtonGroup/Cancel")]
    public Button? CancelButton { get; private set; }

    /// <summary>The full-screen background; a touch on it cancels when <see cref="CanceledOnTouchOutside"/>.</summary>
    [TransformPath("Background")]
    public Button? OutsideButton { get; private set; }

    /// <summary>Whether a touch outside the panel cancels; taken from the view model.</summary>
    public bool CanceledOnTouchOutside { get; set; }

    public override UILevel UILevel => UILevel.Pop;

    public override bool IsSingle => false;

    /// <summary>The view model shown, or null before one is set.</summary>
    protected AlertDialogVM? vm { get; private set; }

    /// <summary>Lets the view model record <paramref name="which"/> (its errors are discarded), then closes the window in every case.</summary>
    public virtual void Button_OnClick(int which)
    {
        try
        {
            vm?.OnClick(which);
        }
        catch (Exception)
        {
            // The window closes whatever the view model does.
        }
        finally
        {
            Close();
        }
    }

    /// <summary>Closes the dialog as its cancel button would (code -1).</summary>
    public virtual void Cancel() => Button_OnClick(AlertDialog.BUTTON_NEGATIVE);

    protected internal override void OnVmChange()
    {
        vm = ViewModel as AlertDialogVM;
        if (vm is null)
        {
            return;
        }

        ShowLabel(Message, vm.Message.Value);
        ShowLabel(Title, vm.Title.Value);
        ShowButton(ConfirmButton, vm.ConfirmButtonText.Value, confirmClick);
        ShowButton(CancelButton, vm.CancelButtonText.Value, cancelClick);
        ShowButton(NeutralButton, vm.NeutralButtonText.Value, neutralClick);

        CanceledOnTouchOutside = vm.CanceledOnTouchOutside.Value;
        if (OutsideButton is not null && CanceledOnTouchOutside)
        {
            OutsideButton.SceneObject.SetActive(true);
            OutsideButton.Interactable = true;
            outsideClick ??= cancelClick;
            OutsideButton.OnClick.RemoveListener(outsideClick);
            OutsideButton.OnClick.AddListener(outsideClick);
        }

        ArrangeButtons();
    }

    private static void ShowLabel(Text? label, string? text)
    {
        if (label is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(text))
        {
            label.SceneObject.SetActive(false);
            return;
        }

        label.SceneObject.SetActive(true);
        label.Value = text;
    }

    private static void ShowButton(Button? button, string? text, Action click)
    {
        if (button is null)
        {
            return;
        }

        if (string.IsNullOrEmpty(text))
        {
            button.SceneObject.SetActive(false);
            return;
        }

        button.SceneObject.SetActive(true);

        // Removed first: a second view model must not leave the button closing the dialog twice.
        button.OnClick.RemoveListener(click);
        button.OnClick.AddListener(click);
        if (button.GetComponentInChildren<Text>() is { } caption)
        {
            caption.Value = text;
        }
    }

    /// <summary>Spreads the shown buttons evenly across their row, in child order, each at most <see cref="MaxButtonWidth"/> wide.</summary>
    private void ArrangeButtons()
    {
        Transform? row = (ConfirmButton ?? NeutralButton ?? CancelButton)?.Transform.Parent;
        if (row is not RectTransform rowRect)
        {
            return;
        }

        var shown = new List<RectTransform>();
        for (int i = 0; i < rowRect.ChildCount; i++)
        {
            if (rowRect.GetChild(i) is RectTransform child && child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<Button>() is not null)
            {
                shown.Add(child);
            }
        }

        if (shown.Count == 0)
        {
            return;
        }

        float width = rowRect.Rect.Width;
        float each = MathF.Min(MaxButtonWidth, (width - (ButtonSpacing * (shown.Count - 1))) / shown.Count);
        float total = (each * shown.Count) + (ButtonSpacing * (shown.Count - 1));
        float x = -total / 2f;
        foreach (RectTransform button in shown)
        {
            button.AnchorMin = new System.Numerics.Vector2(0.5f, button.AnchorMin.Y);
            button.AnchorMax = new System.Numerics.Vector2(0.5f, button.AnchorMax.Y);
            button.Pivot = new System.Numerics.Vector2(0.5f, button.Pivot.Y);
            button.SizeDelta = new System.Numerics.Vector2(each, button.SizeDelta.Y);
            button.AnchoredPosition = new System.Numerics.Vector2(x + (each / 2f), button.AnchoredPosition.Y);
            x += each + ButtonSpacing;
        }
    }
}
