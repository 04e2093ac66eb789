using System;
using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Component;

/// <summary>Operations on any selectable widget; each returns the widget for chaining.</summary>
public static class SelectableExtension
{
    public static T EnableInteract<T>(this T selectable)
        where T : Selectable
    {
        ArgumentNullException.ThrowIfNull(selectable);
        selectable.Interactable = true;
        return selectable;
    }

    public static T DisableInteract<T>(this T selectable)
        where T : Selectable
    {
        ArgumentNullException.ThrowIfNull(selectable);
        selectable.Interactable = false;
        return selectable;
    }

    /// <summary>Turns the widget's visual state transition off.</summary>
    public static T CancalAllTransitions<T>(this T selectable)
        where T : Selectable
    {
        ArgumentNullException.ThrowIfNull(selectable);
        selectable.Transition = Transition.None;
        return selectable;
    }
}
