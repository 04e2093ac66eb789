/*
 * Logs pointer events as "name:event" strings in the order they arrive, so a test can compare a
 * whole interaction, across several elements, with one list.
 */
using System.Collections.Generic;
using Carom.Engine.UI;
using Carom.Engine.UI.Events;

namespace Carom.Engine.Tests.UI;

/// <summary>Records every pointer event it receives, by name, into a shared log.</summary>
public sealed class PointerRecorder : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Each recorder starts with its own list. Assign the same list to several of them to see how
    /// their events interleave.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Log.Add(Name + ":click");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add(Name + ":enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add(Name + ":exit");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add(Name + ":begin-drag");

    public void OnDrag(PointerEventData eventData) => Log.Add(Name + ":drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add(Name + ":end-drag");
}
