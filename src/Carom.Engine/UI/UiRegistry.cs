using System.Collections.Generic;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.UI;

/// <summary>
/// One runtime's enabled user-interface pieces: canvases, event systems (the last enabled one
/// current) and selectables. A new runtime has a new registry, so nothing of a previous game's
/// interface is drawn, hit or selected. Also the layout pass's working lists.
/// </summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> Canvases = [];
    public readonly List<EventSystem> EventSystems = [];
    public readonly List<Selectable> Selectables = [];
    public EventSystem? CurrentEventSystem;

    /// <summary>The layout pass's working lists, emptied at each use.</summary>
    public readonly List<RectTransform> LayoutChildren = [];
    public readonly List<float> LayoutHeights = [];
}
