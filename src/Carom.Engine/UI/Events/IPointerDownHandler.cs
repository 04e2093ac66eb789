namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is pressed over the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
