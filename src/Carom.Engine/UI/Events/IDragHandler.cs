namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is moves while dragging the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
