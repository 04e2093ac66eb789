namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is pressed on an element that can be dragged, before any movement.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
