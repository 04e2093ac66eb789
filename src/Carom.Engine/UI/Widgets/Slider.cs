/*
 * Turns pointer positions into a stored number and that number into anchor positions. A press or
 * drag is measured against the track, becomes a fraction in NormalizedValue, then passes through
 * Value to the private Set, which clamps, stores, redraws and notifies, in that order. Changes to
 * the range or rounding go through Set as well, while direction and rectangle changes only redraw.
 * Enabling the widget brings the serialized value into range before the first drawing.
 */
using System;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers only when
/// <see cref="WholeNumbers"/>), set by pressing or dragging along its track. It shows the value
/// by the anchors of its fill rectangle (from the start to the value) and handle rectangle (at the
/// value); the track is the handle's parent, else the fill's parent, else the slider itself.
/// <see cref="OnValueChanged"/> reports every different value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [SerializeField]
    private RectTransform? fillRect;

    [SerializeField]
    private RectTransform? handleRect;

    [SerializeField]
    private SliderDirection direction;

    [SerializeField]
    private float minValue;

    [SerializeField]
    private float maxValue = 1f;

    [SerializeField]
    private bool wholeNumbers;

    [SerializeField]
    private float value;

    public UIEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Runs the stored value through the new range, so narrowing it can change the value
            // and notify: 2 in 0 to 10 becomes 3 when the minimum rises to 3.
            Set(this.value, notify: true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The value, clamped to the range (and rounded with whole numbers); setting a different one tells the listeners.</summary>
    public float Value
    {
        // Clamps on reading too, because the serialized field may lie outside the range until
        // OnEnable or Set corrects it.
        get => Clamp(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A reversed range still works:
        // minimum 10, maximum 0 and value 7.5 give -2.5 / -10 = 0.25.
        get => maxValue == minValue ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + ((maxValue - minValue) * value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call comes first so that the pressed state is recorded before listeners hear of
        // the new value.
        base.OnPointerDown(eventData);
        if (IsActive() && IsInteractable())
        {
            SetFromPointer(eventData.WorldPosition);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable())
        {
            SetFromPointer(eventData.WorldPosition);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // Writes the field directly, so correcting a serialized value tells no listener.
        value = Clamp(value);
        UpdateVisuals();
    }

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float input)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the limits are put in
        // order first.
        float low = MathF.Min(minValue, maxValue), high = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(input, low, high);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float input, bool notify)
    {
        float next = Clamp(input);
        if (next == value)
        {
            // The same value can sit elsewhere after a range change: 5 moves from 0.5 to 0.25 when
            // 0 to 10 becomes 0 to 20.
            UpdateVisuals();
            return;
        }

        // Stored before the listeners run, so they read the new value, and one that sets it again
        // stops at the equality check.
        value = next;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(next);
        }
    }

    /// <summary>
    /// Anchors are fractions of the parent's rectangle, so measuring the pointer there makes the
    /// handle land under it.
    /// </summary>
    private RectTransform Track => (handleRect?.Parent as RectTransform) ?? (fillRect?.Parent as RectTransform) ?? RectTransform;

    private void SetFromPointer(Vector2 world)
    {
        RectTransform track = Track;
        Vector2 local = track.WorldToLocal(world);
        Rect r = track.Rect;
        float t = Vertical ? (r.Height > 0f ? (local.Y - r.YMin) / r.Height : 0f) : (r.Width > 0f ? (local.X - r.XMin) / r.Width : 0f);
        t = Math.Clamp(t, 0f, 1f);
        if (Reversed)
        {
            t = 1f - t;
        }

        // With whole numbers the value snaps: 0.26 over 0 to 10 gives 2.6, stored as 3.
        NormalizedValue = t;
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed)
            {
                // A reversed fill grows from the far end: at 0.25 it spans 0.75 to 1 along the
                // axis.
                Set(ref min, axis, 1f - n);
            }
            else
            {
                Set(ref max, axis, n);
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Equal anchors on the sliding axis pin the handle to one point, while the other axis
            // keeps 0 to 1 and stretches across the track.
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
