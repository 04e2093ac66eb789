namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is released after being pressed on the element (wherever the pointer is).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
