using System;
using Carom.Engine.Loop;
using Carom.Engine.Scene;
using Carom.Engine.UI.Events;
using Carom.Engine.UI.Typography;
using Carom.Engine.UI.Widgets;
using Carom.Framework.UI.Bind;

namespace Carom.Framework.UI.Component;

/// <summary>
/// A button that tells single, double and long clicks apart and repeats while held, on the
/// scaled game clock. A release within <see cref="SingleClickIntervalTime"/> of the previous one
/// is no single click (rapid taps are dropped, and so is the second tap of a double click); two
/// releases within <see cref="DoubleClickIntervalTime"/> are a double click; a press held for
/// <see cref="LongClickTime"/> fires <see cref="OnLongPress"/> and then again every
/// <see cref="LongPressIntervalTime"/>, and its release is a long click. None of its own events
/// fire while it is not interactable. Bound to a command, it runs the command on single clicks.
/// </summary>
public class CustomButton : Button, IComponentEvent, IFieldChangeCb<bool>
{
    [SerializeField]
    private float singleClickIntervalTime = 0.3f;

    [SerializeField]
    private float doubleClickIntervalTime = 0.3f;

    [SerializeField]
    private float longClickTime = 1f;

    [SerializeField]
    private float longPressIntervalTime = 0.3f;

    [SerializeField]
    private string text = string.Empty;

    private bool isPointDown;
    private float lastInvokeTime;
    private float lastUpTime;
    private float lastDownTime;
    private float downTime;
    private float upTime;
    private int clickCount;
    private Text? textComponent;
    private RichText? richTextComponent;

    public UIEvent OnSingleClick { get; } = new();

    public UIEvent OnDoubleClick { get; } = new();

    public UIEvent OnLongClick { get; } = new();

    public UIEvent OnLongPress { get; } = new();

    public UIEvent OnDown { get; } = new();

    public UIEvent OnUp { get; } = new();

    public float SingleClickIntervalTime
    {
        get => singleClickIntervalTime;
        set => singleClickIntervalTime = value;
    }

    public float DoubleClickIntervalTime
    {
        get => doubleClickIntervalTime;
        set => doubleClickIntervalTime = value;
    }

    public float LongClickTime
    {
        get => longClickTime;
        set => longClickTime = value;
    }

    public float LongPressIntervalTime
    {
        get => longPressIntervalTime;
        set => longPressIntervalTime = value;
    }

    /// <summary>Whether a press is held on the button now.</summary>
    public bool IsPointDown => isPointDown;

    /// <summary>The caption: the text label's, else the rich text label's, else empty; setting writes every caption label there is.</summary>
    public string Text
    {
        get => textComponent?.Value ?? richTextComponent?.Value ?? string.Empty;
        set
        {
            text = value ?? string.Empty;
            WriteCaption(text);
        }
    }

    UIEvent IComponentEvent.GetComponentEvent() => OnSingleClick;

    Action<bool> IFieldChangeCb<bool>.GetFieldChangeCb() => SceneObject.SetActive;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        lastDownTime = downTime;
        downTime = Time.GameTime;
        OnDown.Invoke();
        isPointDown = true;
        lastInvokeTime = downTime;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        isPointDown = false;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!IsInteractable())
        {
            return;
        }

        lastUpTime = upTime;
        upTime = Time.GameTime;
        OnUp.Invoke();
        CheckDoubleClick();
        CheckLongClick();
        isPointDown = false;
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        if (upTime - lastUpTime >= singleClickIntervalTime)
        {
            OnSingleClick.Invoke();
        }
    }

    /// <summary>
    /// Return or Space with the keyboard focus here: the ordinary click event, then a single
    /// click, counted as a release now, so that keys pressed faster than
    /// <c>singleClickIntervalTime</c> are dropped as rapid taps are.
    /// </summary>
    public override void OnSubmit(PointerEventData eventData)
    {
        base.OnSubmit(eventData);
        if (!IsActive() || !IsInteractable())
        {
            return;
        }

        lastUpTime = upTime;
        upTime = Time.GameTime;
        if (upTime - lastUpTime >= singleClickIntervalTime)
        {
            OnSingleClick.Invoke();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (Text label in GetComponentsInChildren<Text>())
        {
            if (label is RichText rich)
            {
                richTextComponent ??= rich;
            }
            else
            {
                textComponent ??= label;
            }
        }

        if (!string.IsNullOrEmpty(text))
        {
            WriteCaption(text);
        }
    }

    protected override void Update()
    {
        if (!isPointDown)
        {
            return;
        }

        float now = Time.GameTime;
        if (now - downTime >= longClickTime && now - lastInvokeTime > longPressIntervalTime)
        {
            OnLongPress.Invoke();
            lastInvokeTime = now;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        isPointDown = false;
    }

    private void CheckDoubleClick()
    {
        if (upTime - lastUpTime > doubleClickIntervalTime)
        {
            clickCount = 1;
            return;
        }

        clickCount++;
        if (clickCount > 1)
        {
            OnDoubleClick.Invoke();
            clickCount = 0;
        }
    }

    private void CheckLongClick()
    {
        if (upTime - downTime >= longClickTime)
        {
            OnLongClick.Invoke();
        }
    }

    private void WriteCaption(string value)
    {
        if (textComponent is not null)
        {
            textComponent.Value = value;
        }

        if (richTextComponent is not null)
        {
            richTextComponent.Value = value;
        }
    }
}
