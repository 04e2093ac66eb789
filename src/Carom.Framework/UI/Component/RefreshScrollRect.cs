using System;
using System.Numerics;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Layout;
using Carom.Engine.UI.Widgets;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A vertical scroll view that pages: pulled more than 300 units past its lower end and released,
/// it runs <see cref="PageUp"/>; pulled as far past its upper end, <see cref="PageDown"/>. The
/// content's height is that of the first descendant with a content-size fitter.
/// </summary>
public class RefreshScrollRect : ScrollRect
{
    [SerializeField]
    private float f = -300f;

    private bool isRef;
    private bool isDrag;
    private bool isUp;

    /// <summary>Run on release after a pull past the lower end.</summary>
    public Action? PageUp { get; set; }

    /// <summary>Run on release after a pull past the upper end.</summary>
    public Action? PageDown { get; set; }

    /// <summary>The pull threshold in content units (negative: past the end).</summary>
    public float Threshold
    {
        get => f;
        set => f = value;
    }

    /// <summary>Whether a release now would page.</summary>
    public bool IsRef => isRef;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        isDrag = true;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (isRef)
        {
            (isUp ? PageUp : PageDown)?.Invoke();
        }

        isRef = false;
        isDrag = false;
    }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(OnPositionChanged);
    }

    private void OnPositionChanged(Vector2 position)
    {
        if (!isDrag)
        {
            return;
        }

        float height = ContentHeight();
        float pulled = position.Y * height;
        if (f > pulled)
        {
            isRef = true;
            isUp = true;
        }
        else if (height - f < pulled)
        {
            isRef = true;
            isUp = false;
        }
        else
        {
            isRef = false;
        }
    }

    private float ContentHeight()
    {
        foreach (ContentSizeFitter fitter in GetComponentsInChildren<ContentSizeFitter>())
        {
            if (!ReferenceEquals(fitter.SceneObject, SceneObject))
            {
                return fitter.RectTransform.Rect.Height;
            }
        }

        return Content?.Rect.Height ?? 0f;
    }
}
