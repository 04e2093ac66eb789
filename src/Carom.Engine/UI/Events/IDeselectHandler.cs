namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is pressed elsewhere, so the element stops being the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
