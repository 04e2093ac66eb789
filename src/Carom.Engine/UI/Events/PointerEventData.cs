using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;

namespace Carom.Engine.UI.Events;

/// <summary>
/// One pointer's state as the event system sends it. Window positions are pixels (origin
/// top-left, y down); world positions are canvas units (origin bottom-left, y up) of the canvas
/// the pointer is over. Handlers may change <see cref="UseDragThreshold"/> while a drag is being
/// prepared, and call <see cref="Use"/> to mark the event as handled.
/// </summary>
public sealed class PointerEventData
{
    public int Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 WorldPosition { get; internal set; }

    /// <summary>Movement since the previous frame in canvas units (y up).</summary>
    public Vector2 WorldDelta { get; internal set; }

    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>Wheel movement this frame; y positive scrolls up.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The graphic the pointer is over, if any.</summary>
    public Graphic? Hovered { get; internal set; }

    /// <summary>The object that received the pointer-down (or, failing one, would receive the click).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object the pointer went down on, whether or not it handles anything.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }

    public SceneObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    /// <summary>Whether a drag needs the threshold distance before it begins; handlers may turn it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Consecutive clicks within a short time (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}
