using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/> and <see cref="OnValueChanged"/> reports
/// the new state. Its <see cref="Graphic"/> (the check mark) shows only while on. In a
/// <see cref="ToggleGroup"/>, switching one on switches the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private bool isOn = true;

    [SerializeField]
    private Graphic? graphic;

    [SerializeField]
    private ToggleGroup? group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The state; setting a different one tells the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActive())
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <summary>Return or Space with the keyboard focus here: the same as a click.</summary>
    public virtual void OnSubmit(PointerEventData eventData) => OnPointerClick(eventData);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        if (isOn && group is not null && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowState();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (value && group is not null)
        {
            group.NotifyToggleOn(this);
        }

        ShowState();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (graphic is not null)
        {
            graphic.Enabled = isOn;
        }
    }
}
