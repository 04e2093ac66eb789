namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is leaves the element and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
