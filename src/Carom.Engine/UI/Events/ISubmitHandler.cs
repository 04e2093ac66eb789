namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the element has the keyboard focus and Return or Space is pressed.</summary>
public interface ISubmitHandler
{
    void OnSubmit(PointerEventData eventData);
}
