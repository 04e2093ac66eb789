namespace Carom.Engine.UI;

/// <summary>Receives a call when the pointer is moves while dragging the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
