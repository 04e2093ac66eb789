using System;
using System.Numerics;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Drawing;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;

namespace Carom.Engine.UI.Widgets;

/// <summary>
/// A scroll view: dragging moves its <see cref="Content"/> inside its <see cref="Viewport"/>
/// (which should carry a <see cref="RectMask2D"/> to clip it) along the enabled axes; on release
/// the content glides on with inertia and, when elastic, springs back inside the ends. The wheel
/// scrolls too. <see cref="NormalizedPosition"/> is 0 at the left and bottom ends and 1 at the
/// right and top ends (outside 0..1 while pulled past an end); every change of the position
/// is reported once per frame by <see cref="OnValueChanged"/>. The drag handlers are virtual
/// for scroll views that add behaviour.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [SerializeField]
    private RectTransform? content;

    [SerializeField]
    private RectTransform? viewport;

    [SerializeField]
    private bool horizontal;

    [SerializeField]
    private bool vertical = true;

    [SerializeField]
    private MovementType movementType = MovementType.Elastic;

    [SerializeField]
    private float elasticity = 0.1f;

    [SerializeField]
    private bool inertia = true;

    [SerializeField]
    private float decelerationRate = 0.135f;

    [SerializeField]
    private float scrollSensitivity = 60f;

    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 velocity;
    private Vector2 lastReported = new(float.NaN);
    private Vector2 previousPosition;
    private bool dragging;

    /// <summary>Reports the normalized position whenever it changed during the frame.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform? Content
    {
        get => content;
        set => content = value;
    }

    /// <summary>The visible area; the scroll view itself when not set.</summary>
    public RectTransform Viewport
    {
        get => viewport ?? RectTransform;
        set => viewport = value;
    }

    public bool Horizontal
    {
        get => horizontal;
        set => horizontal = value;
    }

    public bool Vertical
    {
        get => vertical;
        set => vertical = value;
    }

    public MovementType MovementType
    {
        get => movementType;
        set => movementType = value;
    }

    public bool Inertia
    {
        get => inertia;
        set => inertia = value;
    }

    /// <summary>Canvas units per second the content glides at; decays after release.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>0 at the left/bottom end, 1 at the right/top end; a content not larger than the view is at 0.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActive() || content is null)
        {
            return;
        }

        // From where the press began, so the content stays under the finger once the drag threshold is passed.
        pointerStart = eventData.PressWorldPosition;
        contentStart = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActive() || content is null)
        {
            return;
        }

        Vector2 delta = (eventData.WorldPosition - pointerStart) / ParentScale();
        Vector2 position = contentStart + delta;

        // Past an end the content follows the pointer with growing resistance, or not at all when clamped.
        if (movementType != MovementType.Unrestricted)
        {
            Vector2 offset = OffsetAt(position - content.AnchoredPosition);
            position += offset;
            if (movementType == MovementType.Elastic)
            {
                Vector2 view = Viewport.Rect.Size;
                position.X -= RubberDelta(offset.X, view.X);
                position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }

        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || content is null)
        {
            return;
        }

        Vector2 delta = eventData.ScrollDelta;

        // A vertical wheel scrolls a horizontal-only view sideways.
        if (!vertical && horizontal && delta.X == 0f)
        {
            delta.X = -delta.Y;
        }

        // Wheel up shows what lies above: the content moves down.
        Vector2 move = new(horizontal ? -delta.X * scrollSensitivity : 0f, vertical ? -delta.Y * scrollSensitivity : 0f);
        Vector2 position = content.AnchoredPosition + move;
        if (movementType != MovementType.Unrestricted)
        {
            position += OffsetAt(position - content.AnchoredPosition);
        }

        velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        Vector2 position = content.AnchoredPosition;
        if (!dragging && dt > 0f)
        {
            Vector2 offset = OffsetAt(Vector2.Zero);
            for (int axis = 0; axis < 2; axis++)
            {
                float p = axis == 0 ? position.X : position.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1f && MathF.Abs(o) < 0.5f)
                    {
                        p += o;
                        v = 0f;
                    }
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    velocity.Y = v;
                }
            }

            if (movementType == MovementType.Clamped)
            {
                position += OffsetAt(position - content.AnchoredPosition);
            }

            if (velocity != Vector2.Zero || offset != Vector2.Zero)
            {
                SetContentPosition(position);
            }
        }

        if (dragging && inertia && dt > 0f)
        {
            Vector2 frameVelocity = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, MathF.Min(1f, dt * 10f));
        }

        previousPosition = content.AnchoredPosition;
        Vector2 normalized = NormalizedPosition;
        if (normalized != lastReported)
        {
            lastReported = normalized;
            OnValueChanged.Invoke(normalized);
        }
    }

    /// <summary>The content's rectangle and the view's, both in the view's local space.</summary>
    private (Rect View, Rect Content) Bounds(Vector2 contentMove)
    {
        RectTransform view = Viewport;
        Rect viewRect = view.Rect;
        Rect world = content!.WorldRect;
        Vector2 min = view.WorldToLocal(world.Min);
        Vector2 max = view.WorldToLocal(world.Max);
        Vector2 move = contentMove * ParentScale() / ViewScale();
        var contentRect = Rect.FromMinMax(Vector2.Min(min, max) + move, Vector2.Max(min, max) + move);
        return (viewRect, contentRect);
    }

    /// <summary>How far the content must move (in its parent's units) to be back inside the ends, after moving by <paramref name="contentMove"/>.</summary>
    private Vector2 OffsetAt(Vector2 contentMove)
    {
        if (content is null)
        {
            return Vector2.Zero;
        }

        (Rect view, Rect c) = Bounds(contentMove);
        Vector2 offset = Vector2.Zero;
        if (horizontal)
        {
            offset.X = AxisOffset(view.XMin, view.XMax, c.XMin, c.XMax, anchorLow: true);
        }

        if (vertical)
        {
            // A short content rests against the top, where lists start.
            offset.Y = AxisOffset(view.YMin, view.YMax, c.YMin, c.YMax, anchorLow: false);
        }

        return offset / ParentScale() * ViewScale();
    }

    private static float AxisOffset(float viewMin, float viewMax, float contentMin, float contentMax, bool anchorLow)
    {
        float viewSize = viewMax - viewMin;
        float contentSize = contentMax - contentMin;
        if (contentSize <= viewSize)
        {
            return anchorLow ? viewMin - contentMin : viewMax - contentMax;
        }

        if (contentMin > viewMin)
        {
            return viewMin - contentMin;
        }

        if (contentMax < viewMax)
        {
            return viewMax - contentMax;
        }

        return 0f;
    }

    private float GetNormalized(int axis)
    {
        if (content is null)
        {
            return 0f;
        }

        (Rect view, Rect c) = Bounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? c.XMin : c.YMin;
        float contentSize = axis == 0 ? c.Width : c.Height;
        if (contentSize <= viewSize)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null)
        {
            return;
        }

        (Rect view, Rect c) = Bounds(Vector2.Zero);
        float viewMin = axis == 0 ? view.XMin : view.YMin;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? c.XMin : c.YMin;
        float contentSize = axis == 0 ? c.Width : c.Height;
        float wantedMin = viewMin - (value * (contentSize - viewSize));
        float move = (wantedMin - contentMin) / ParentScale() * ViewScale();
        if (MathF.Abs(move) < 1e-4f)
        {
            return;
        }

        Vector2 position = content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += move;
        }
        else
        {
            position.Y += move;
        }

        SetContentPosition(position);
    }

    private void SetContentPosition(Vector2 position)
    {
        if (!horizontal)
        {
            position.X = content!.AnchoredPosition.X;
        }

        if (!vertical)
        {
            position.Y = content!.AnchoredPosition.Y;
        }

        content!.AnchoredPosition = position;
    }

    private float ParentScale() => (content?.Parent?.LossyScale.X ?? 1f) is var s && s != 0f ? s : 1f;

    private float ViewScale() => Viewport.LossyScale.X is var s && s != 0f ? s : 1f;

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = current - target;
        float temp = (velocity + (omega * change)) * dt;
        velocity = (velocity - (omega * temp)) * exp;
        float result = target + ((change + temp) * exp);
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }

        return result;
    }
}
