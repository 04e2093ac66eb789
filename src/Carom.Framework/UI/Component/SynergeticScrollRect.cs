using Carom.Engine.UI.Events;
using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Component;

/// <summary>A scroll view inside another: it handles its drags itself and passes each, unchanged, to the enclosing scroll view as well.</summary>
public class SynergeticScrollRect : ScrollRect
{
    private ScrollRect? fatherScrollRect;

    public ScrollRect? FatherScrollRect => fatherScrollRect;

    public void SetFatherScrollRect(ScrollRect? father) => fatherScrollRect = father;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        fatherScrollRect?.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        fatherScrollRect?.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        fatherScrollRect?.OnEndDrag(eventData);
    }
}
