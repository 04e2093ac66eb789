namespace Carom.Engine.UI.Events;

/// <summary>Receives a call when the pointer is wheel turns over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
