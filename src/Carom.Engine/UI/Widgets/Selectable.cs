using System.Collections.Generic;
using Carom.Engine.Rendering;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// Base of the widgets the pointer works (buttons, toggles, sliders, input fields, drop-downs):
/// it tracks hover and press, shows its state on its target graphic, and answers whether it may
/// react: <see cref="IsInteractable"/> is its own flag and every canvas group above it. The
/// pointer handlers are virtual so that derived widgets can add to them. Enabled selectables with
/// <see cref="Navigable"/> set are the ones the keyboard moves between (see <see cref="EventSystem"/>);
/// the one with the keyboard focus shows as highlighted.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private Transition transition = Transition.ColorTint;

    [SerializeField]
    private ColorBlock colors = new();

    [SerializeField]
    private Graphic? targetGraphic;

    private static List<Selectable> EnabledList => Loop.World.Current.Ui.Selectables;

    private SelectionState shownState = (SelectionState)(-1);

    /// <summary>The enabled selectables, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllEnabled => EnabledList;

    /// <summary>Whether Tab and the arrow keys may move the keyboard focus here; true unless turned off (a full-screen click catcher, say).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Whether the keyboard may move the focus here now: navigable, active, interactable.</summary>
    public bool CanTakeKeyboardFocus => Navigable && IsActiveAndEnabled && IsInteractable();

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            RefreshState();
        }
    }

    public Transition Transition
    {
        get => transition;
        set
        {
            transition = value;
            if (value == Transition.None && targetGraphic is not null)
            {
                targetGraphic.Tint = Color.White;
            }

            shownState = (SelectionState)(-1);
            RefreshState();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value ?? new ColorBlock();
            shownState = (SelectionState)(-1);
            RefreshState();
        }
    }

    /// <summary>The graphic tinted by the state; by default the graphic on the widget's own object.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            shownState = (SelectionState)(-1);
        }
    }

    public bool IsPointerInside { get; private set; }

    public bool IsPointerDown { get; private set; }

    public bool HasSelection { get; private set; }

    /// <summary>True while this is the selected object and the selection came from the keyboard or from code, not from a press.</summary>
    public bool HasKeyboardFocus => HasSelection && EventSystem.Current is { HasKeyboardFocus: true } system && ReferenceEquals(system.CurrentSelected, SceneObject);

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown && IsPointerInside ? SelectionState.Pressed
        : IsPointerInside || HasKeyboardFocus ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when the widget's own flag and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(Transform);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        IsPointerDown = true;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState();
    }

    public virtual void OnSelect(PointerEventData eventData) => HasSelection = true;

    public virtual void OnDeselect(PointerEventData eventData) => HasSelection = false;

    protected internal override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        EnabledList.Remove(this);
        EnabledList.Add(this);
        RefreshState();
    }

    protected internal override void OnDisable()
    {
        EnabledList.Remove(this);
        IsPointerDown = false;
        IsPointerInside = false;
        if (targetGraphic is not null && transition == Transition.ColorTint)
        {
            targetGraphic.Tint = Color.White;
        }

        shownState = (SelectionState)(-1);
    }

    /// <summary>Shows the current state on the target graphic; the interactable flag of groups is read each frame.</summary>
    protected internal override void LateUpdate() => RefreshState();

    private void RefreshState()
    {
        SelectionState state = CurrentState;
        if (state == shownState || transition != Transition.ColorTint || targetGraphic is null)
        {
            return;
        }

        shownState = state;
        targetGraphic.Tint = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
    }
}
