namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is released after dragging the element.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
