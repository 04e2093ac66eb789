using Carom.Engine.UI.Events;

namespace Carom.Engine.UI.Widgets;

/// <summary>A button: <see cref="OnClick"/> fires on a click, or a submit from the keyboard, while the button is active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Fires once per click.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }

    /// <summary>Return or Space with the keyboard focus here: the same as a click.</summary>
    public virtual void OnSubmit(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
