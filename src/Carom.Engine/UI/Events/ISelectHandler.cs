namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is pressed on the element, which becomes the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
