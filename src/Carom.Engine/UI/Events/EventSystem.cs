using System;
using System.Collections.Generic;
using System.Numerics;
using Carom.Engine.Input;
using Carom.Engine.Loop;
using Carom.Engine.Platform;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Engine.UI.Events;

/// <summary>
/// Turns the pointer into interface events, once per frame in its Update. It hit-tests the
/// topmost graphic under the pointer (the last drawn of the last canvas; canvas groups that do
/// not block raycasts and rectangle masks are respected), then sends, to the nearest object at or
/// above the hit that handles each: enter and exit as the hovered object changes; down (which
/// also selects); begin-drag once the pointer moves past <see cref="DragThreshold"/> pixels while
/// pressed, then drag and, on release, end-drag; up to the pressed object; and click when the
/// release is over the object that took the press and no drag by another object took it over.
/// Handler exceptions are logged and the frame goes on. The last enabled event system is
/// <see cref="Current"/> and the only one that sends events, so a scene that brings its own
/// beside one kept across scenes does not deliver every click twice; disabling it hands over to
/// the one enabled before it.
/// The keyboard: Tab moves the keyboard focus to the next selectable in reading order (top to
/// bottom, then left to right; Shift+Tab backwards; from nothing, to the first); with the focus
/// on a selectable, the arrow keys move it to the nearest one in that direction and Return or
/// Space submits it (<see cref="ISubmitHandler"/>). The focus only goes where a click could reach
/// (nothing behind an open drop-down or under a hidden window). A selection made by a press does not take
/// the keyboard, and while a text field is being edited the keys are the field's: without
/// keyboard focus, Space, Return and the arrows stay the game's (<see cref="IsKeyboardFocused"/>).
/// </summary>
public sealed class EventSystem : Behaviour
{
    /// <summary>Two presses on the same object within this many seconds count as a double click.</summary>
    public const float MultiClickTime = 0.3f;

    [SerializeField]
    private float dragThreshold = 10f;

    private static List<EventSystem> EnabledSystems => World.Current.Ui.EventSystems;

    private readonly PointerEventData pointer = new();
    private SceneObject? selected;
    private SceneObject? lastPressed;
    private CanvasScaling pressScaling;
    private bool pressed;
    private bool hasLast;
    private int overFrame = -1;
    private bool overCached;
    private bool keyboardFocus;

    /// <summary>The enabled event system, or null.</summary>
    public static EventSystem? Current
    {
        get => World.Current.Ui.CurrentEventSystem;
        private set => World.Current.Ui.CurrentEventSystem = value;
    }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public float DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = MathF.Max(0f, value);
    }

    /// <summary>The selected object (the last pressed one that can be selected), or null.</summary>
    public SceneObject? CurrentSelected => selected is { IsDestroyed: false } ? selected : null;

    /// <summary>True while the selected object took the selection from the keyboard or from code (not from a press) and can still take keys.</summary>
    public bool HasKeyboardFocus => keyboardFocus && KeyboardTarget() is not null;

    /// <summary>
    /// Whether the interface has the keyboard now: a selectable has the keyboard focus, or a text
    /// field is being edited. Game code reading Space, Return, Tab or the arrows should leave them
    /// alone while this is true.
    /// </summary>
    public static bool IsKeyboardFocused =>
        Current is { IsActiveAndEnabled: true } system && (system.HasKeyboardFocus || system.EditedField() is not null);

    /// <summary>The pointer's state as of this frame's processing.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// Whether the pointer is over a hit target of the user interface now. Answers from this
    /// frame's processing, or from a fresh hit test when asked before it.
    /// </summary>
    public bool IsPointerOverGameObject()
    {
        if (overFrame != Time.FrameCount)
        {
            overCached = Raycast(UserInput.MousePosition, out _, out _) is not null;
            overFrame = Time.FrameCount;
        }

        return overCached;
    }

    /// <summary>Whether the pointer is over the user interface of the current event system (false without one).</summary>
    public static bool IsPointerOverUI() => Current is { } system && system.IsActiveAndEnabled && system.IsPointerOverGameObject();

    /// <summary>
    /// The topmost hit target under a window pixel, with the canvas it is on and the point in
    /// that canvas's units; null when the pointer is over no graphic that takes hits.
    /// </summary>
    public static Graphic? Raycast(Vector2 screenPosition, out Canvas? canvas, out Vector2 worldPosition)
    {
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            Vector2 point = c.Scaling.ScreenToCanvas(screenPosition, Screen.Height);
            Graphic? hit = CanvasWalker.Raycast(c, point);
            if (hit is not null)
            {
                canvas = c;
                worldPosition = point;
                return hit;
            }
        }

        canvas = canvases.Count > 0 ? canvases[^1] : null;
        worldPosition = canvas?.Scaling.ScreenToCanvas(screenPosition, Screen.Height) ?? screenPosition;
        return null;
    }

    /// <summary>Makes <paramref name="obj"/> the selected object with the keyboard focus: the previous one is told first.</summary>
    public void SetSelected(SceneObject? obj) => Select(obj, keyboard: true);

    private void Select(SceneObject? obj, bool keyboard)
    {
        keyboardFocus = keyboard && obj is not null;
        if (ReferenceEquals(obj, selected))
        {
            return;
        }

        SceneObject? previous = selected;
        selected = obj;
        if (previous is { IsDestroyed: false })
        {
            Execute<IDeselectHandler>(previous, static (h, d) => h.OnDeselect(d));
        }

        if (obj is not null)
        {
            Execute<ISelectHandler>(obj, static (h, d) => h.OnSelect(d));
        }
    }

    /// <summary>The nearest object at or above <paramref name="obj"/> with an enabled handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? obj)
        where T : class
    {
        for (Transform? t = obj?.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.IsDestroyed)
            {
                return null;
            }

            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    protected internal override void OnEnable()
    {
        EnabledSystems.Remove(this);
        EnabledSystems.Add(this);
        Current = this;
    }

    protected internal override void OnDisable()
    {
        EnabledSystems.Remove(this);
        if (ReferenceEquals(Current, this))
        {
            Current = EnabledSystems.Count > 0 ? EnabledSystems[^1] : null;
        }
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(Current, this))
        {
            return;
        }

        Vector2 screen = UserInput.MousePosition;
        Graphic? hit = Raycast(screen, out Canvas? canvas, out Vector2 world);
        overFrame = Time.FrameCount;
        overCached = hit is not null;
        if (pressed)
        {
            // During a press, world positions stay in the pressed canvas's units.
            world = pressScaling.ScreenToCanvas(screen, Screen.Height);
        }

        pointer.Reset();
        pointer.Delta = hasLast ? screen - pointer.Position : Vector2.Zero;
        pointer.WorldDelta = hasLast ? world - pointer.WorldPosition : Vector2.Zero;
        pointer.Position = screen;
        pointer.WorldPosition = world;
        pointer.ScrollDelta = UserInput.MouseScrollDelta;
        pointer.Hovered = hit;
        pointer.Button = 0;
        hasLast = true;
        SceneObject? over = hit?.SceneObject;

        HandleEnterExit(over);
        if (UserInput.GetMouseButtonDown(0))
        {
            pressScaling = canvas?.Scaling ?? default;
            Press(over);
        }

        if (pressed && (UserInput.GetMouseButton(0) || UserInput.GetMouseButtonUp(0)))
        {
            Drag();
        }

        if (pressed && UserInput.GetMouseButtonUp(0))
        {
            Release(over);
        }

        if (pointer.ScrollDelta != Vector2.Zero && over is not null)
        {
            SceneObject? scroller = GetEventHandler<IScrollHandler>(over);
            if (scroller is not null)
            {
                Execute<IScrollHandler>(scroller, static (h, d) => h.OnScroll(d));
            }
        }

        HandleKeys();
    }

    /// <summary>Tab, the arrows, Return and Space, as the type's summary says.</summary>
    private void HandleKeys()
    {
        if (EditedField() is not null)
        {
            return;
        }

        if (UserInput.GetKeyDown(KeyCode.Tab))
        {
            bool back = UserInput.GetKey(KeyCode.LeftShift) || UserInput.GetKey(KeyCode.RightShift);
            Selectable? next = KeyboardNavigation.NextInReadingOrder(SelectedSelectable(), back);
            if (next is not null)
            {
                Select(next.SceneObject, keyboard: true);
            }

            return;
        }

        Selectable? focused = keyboardFocus ? KeyboardTarget() : null;
        if (focused is null)
        {
            return;
        }

        if (UserInput.GetKeyDown(KeyCode.Return) || UserInput.GetKeyDown(KeyCode.KeypadEnter) || UserInput.GetKeyDown(KeyCode.Space))
        {
            SceneObject? target = GetEventHandler<ISubmitHandler>(focused.SceneObject);
            if (target is not null)
            {
                Execute<ISubmitHandler>(target, static (h, d) => h.OnSubmit(d));
            }

            return;
        }

        Vector2 direction = UserInput.GetKeyDown(KeyCode.LeftArrow) ? -Vector2.UnitX
            : UserInput.GetKeyDown(KeyCode.RightArrow) ? Vector2.UnitX
            : UserInput.GetKeyDown(KeyCode.UpArrow) ? Vector2.UnitY
            : UserInput.GetKeyDown(KeyCode.DownArrow) ? -Vector2.UnitY
            : Vector2.Zero;
        if (direction != Vector2.Zero && KeyboardNavigation.Nearest(focused, direction) is { } nearest)
        {
            Select(nearest.SceneObject, keyboard: true);
        }
    }

    /// <summary>The selected object's selectable when it can still take keys.</summary>
    private Selectable? KeyboardTarget() => SelectedSelectable() is { CanTakeKeyboardFocus: true } s ? s : null;

    private Selectable? SelectedSelectable() => CurrentSelected?.GetComponent<Selectable>();

    /// <summary>The text field being edited, if the selected object is one.</summary>
    private InputField? EditedField() => CurrentSelected?.GetComponent<InputField>() is { IsFocused: true } field ? field : null;

    private static bool HasHandler<T>(SceneObject obj)
        where T : class
    {
        foreach (Component c in obj.ComponentList)
        {
            if (c is T && c is Behaviour { IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private bool Execute<T>(SceneObject obj, Action<T, PointerEventData> call)
        where T : class
    {
        bool any = false;
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i] is Behaviour { IsActiveAndEnabled: true })
            {
                any = true;
                try
                {
                    call(handler, pointer);
                }
                catch (Exception e)
                {
                    World.Current.ReportException(e, components[i]);
                }
            }
        }

        return any;
    }

    private static SceneObject? Alive(SceneObject? obj) => obj is { IsDestroyed: false } ? obj : null;

    private void HandleEnterExit(SceneObject? over)
    {
        SceneObject? old = Alive(pointer.PointerEnter);
        if (ReferenceEquals(old, over))
        {
            return;
        }

        Transform? common = CommonAncestor(old?.Transform, over?.Transform);
        for (Transform? t = old?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            Execute<IPointerExitHandler>(t.SceneObject, static (h, d) => h.OnPointerExit(d));
        }

        pointer.PointerEnter = over;
        for (Transform? t = over?.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            Execute<IPointerEnterHandler>(t.SceneObject, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (Transform? x = a; x is not null; x = x.Parent)
        {
            for (Transform? y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }

    private void Press(SceneObject? over)
    {
        pressed = true;
        pointer.PressPosition = pointer.Position;
        pointer.PressWorldPosition = pointer.WorldPosition;
        pointer.EligibleForClick = true;
        pointer.IsDragging = false;
        pointer.UseDragThreshold = true;
        pointer.RawPointerPress = over;

        Select(GetEventHandler<ISelectHandler>(over), keyboard: false);

        SceneObject? target = GetEventHandler<IPointerDownHandler>(over);
        if (target is not null)
        {
            Execute<IPointerDownHandler>(target, static (h, d) => h.OnPointerDown(d));
        }
        else
        {
            target = GetEventHandler<IPointerClickHandler>(over);
        }

        float now = Time.UnscaledTime;
        bool again = target is not null && ReferenceEquals(target, lastPressed) && now - pointer.ClickTime < MultiClickTime;
        pointer.ClickCount = again ? pointer.ClickCount + 1 : 1;
        pointer.ClickTime = now;
        lastPressed = target;
        pointer.PointerPress = target;

        pointer.PointerDrag = GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(pointer.PointerDrag, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Drag()
    {
        SceneObject? drag = Alive(pointer.PointerDrag);
        if (drag is null)
        {
            return;
        }

        bool began = false;
        if (!pointer.IsDragging)
        {
            float moved = (pointer.Position - pointer.PressPosition).Length();
            if (!pointer.UseDragThreshold || moved >= dragThreshold)
            {
                Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
                pointer.IsDragging = true;
                began = true;
            }
        }

        if (!pointer.IsDragging)
        {
            return;
        }

        SceneObject? press = Alive(pointer.PointerPress);
        if (press is not null && !ReferenceEquals(press, drag))
        {
            // Another object took the press over as a drag: the pressed one is released without a click.
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }

        if (began || pointer.Delta != Vector2.Zero)
        {
            Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? over)
    {
        pressed = false;
        SceneObject? press = Alive(pointer.PointerPress);
        if (press is not null)
        {
            Execute<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
            SceneObject? clickTarget = GetEventHandler<IPointerClickHandler>(over);
            if (pointer.EligibleForClick && ReferenceEquals(press, clickTarget))
            {
                Execute<IPointerClickHandler>(press, static (h, d) => h.OnPointerClick(d));
            }
        }

        SceneObject? drag = Alive(pointer.PointerDrag);
        if (drag is not null && pointer.IsDragging)
        {
            Execute<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }

        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.IsDragging = false;
        pointer.EligibleForClick = false;
    }
}
