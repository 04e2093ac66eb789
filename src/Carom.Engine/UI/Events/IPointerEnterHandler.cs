namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is moves over the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
