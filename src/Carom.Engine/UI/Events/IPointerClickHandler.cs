namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is pressed and released over the same element without a drag taking the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
