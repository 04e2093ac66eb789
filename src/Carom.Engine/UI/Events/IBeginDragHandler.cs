namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is moved past the drag threshold while pressed on the element.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
