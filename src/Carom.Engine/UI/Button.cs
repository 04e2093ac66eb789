namespace Carom.Engine.UI;

/// <summary>A button: <see cref="OnClick"/> fires on a click while the button is active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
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
}
