namespace Carom.Engine.UI;

/// <summary>Receives a call when the pointer is wheel turns over the element.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
